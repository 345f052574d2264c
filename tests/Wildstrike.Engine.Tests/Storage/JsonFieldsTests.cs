/*
 * Pins down the JSON that JsonFields makes from an object's fields and how it reads that text
 * back. Wallet gives the smallest case, and Mixed combines the kinds of member that must be
 * written with those that must be left out. FromJson builds a new object, while TryOverwrite
 * changes an existing one either completely or not at all.
 */
using Wildstrike.Engine.Storage;

namespace Wildstrike.Engine.Tests.Storage;

public sealed class JsonFieldsTests : IDisposable
{
    readonly StorageDir dir = new();

    public void Dispose() => dir.Dispose();

    public class Base
    {
        public int first = 1;
    }

    /// <summary>
    /// Static, readonly and private fields and both properties must be missing from the JSON. What
    /// remains is first from the base class, then Name, speed, Stars, Flags and Purse in the order
    /// declared here, so moving a field changes the expected text below.
    /// </summary>
    public class Mixed : Base
    {
        public static int Shared = 9;
        public readonly int fixedValue = 4;
        public string Name = "a\"b";
        public float speed = 0.1f;
        public int[] Stars = [3, 0];
        public List<bool> Flags = [true];
        public Wallet Purse = new() { coins = 2 };
        int hidden = 5;
        public int Property { get; set; } = 6;

        public int Hidden => hidden;
    }

    [Fact]
    public void CoinRecord_IsExactlyTheCompactForm()
    {
        Assert.Equal("{\"coins\":0}", JsonFields.ToJson(new Wallet()));
        Assert.Equal(1250, JsonFields.FromJson<Wallet>("{\"coins\":1250}")!.coins);
    }

    [Fact]
    public void OnlyPublicWritableFields_NamedAsInCode_BaseClassFirst()
    {
        Assert.Equal(
            "{\"first\":1,\"Name\":\"a\\u0022b\",\"speed\":0.1,\"Stars\":[3,0],\"Flags\":[true],\"Purse\":{\"coins\":2}}",
            JsonFields.ToJson(new Mixed()));
    }

    [Fact]
    public void FieldsRoundTrip()
    {
        var m = new Mixed { first = -7, Name = "ünï\n", speed = float.MaxValue, Stars = [1, 2, 3], Flags = [false, true], Purse = new() { coins = int.MinValue } };

        var back = JsonFields.FromJson<Mixed>(JsonFields.ToJson(m))!;

        // Mixed does not define equality, so the two objects are compared through their JSON.
        Assert.Equal(JsonFields.ToJson(m), JsonFields.ToJson(back));
        Assert.Equal(m.Stars, back.Stars);
        Assert.Equal(int.MinValue, back.Purse.coins);
    }

    [Fact]
    public void Overwrite_SetsOnlyTheFieldsTheTextNames()
    {
        var m = new Mixed { Name = "kept" };

        // The unknown name is skipped and does not make the call fail, and Name, which the text
        // does not mention, keeps its value.
        Assert.True(JsonFields.TryOverwrite("{\"first\":8,\"Stars\":[5],\"unknown\":1}", m));

        Assert.Equal(8, m.first);
        Assert.Equal([5], m.Stars);
        Assert.Equal("kept", m.Name);
    }

    /// <summary>
    /// Covers text that is not JSON, valid JSON of the wrong shape, wrong value types, and a good
    /// object followed by extra text, which must not be accepted for its good part.
    /// </summary>
    public static TheoryData<string> BadTexts =>
    [
        "",
        "{\"coins\":1",
        "coins = 3",
        "[1,2]",
        "null",
        "{\"coins\":\"many\"}",
        "{\"coins\":1.5}",
        "{\"coins\":null}",
        "{\"coins\":3} trailing",
    ];

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void BadText_ReadsAsNothing_ChangesNothing_AndIsLoggedOnce(string json)
    {
        Assert.Null(JsonFields.FromJson<Wallet>(json));
        Assert.False(JsonFields.TryFromJson<Wallet>(json, out _));

        var wallet = new Wallet { coins = 42 };
        Assert.False(JsonFields.TryOverwrite(json, wallet));
        Assert.Equal(42, wallet.coins);

        // Three calls above refuse the same text, but just one line is logged for it.
        Assert.Equal(1, StorageDir.InfoLinesAbout("JSON for Wallet"));
    }

    [Fact]
    public void Overwrite_IsAllOrNothing()
    {
        var m = new Mixed { first = 3 };

        // The good value for first comes before the bad one for Stars, so setting fields while
        // parsing would leave 9 behind.
        Assert.False(JsonFields.TryOverwrite("{\"first\":9,\"Stars\":\"x\"}", m));

        Assert.Equal(3, m.first);
    }
}
