using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Wildstrike.Engine.Storage;

/// <summary>
/// Compact JSON of an object's public instance fields, named as written in code, base-class fields first and
/// each class's in declaration order: a class with one field <c>public int coins;</c> is <c>{"coins":0}</c>.
/// Properties, static and read-only fields are left out. Nested objects, arrays and lists follow the same rule.
/// Bad JSON reads as "nothing" (false or null) and is logged once; it never throws into the caller.
/// </summary>
public static class JsonFields
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        IgnoreReadOnlyFields = true,
        IgnoreReadOnlyProperties = true,
        // Records are the game's own numbers; a NaN must not make a save throw.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    public static string ToJson(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return JsonSerializer.Serialize(value, value.GetType(), Options);
    }

    internal static byte[] ToUtf8(object value) => JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), Options);

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>, or null when the text does not hold one.</summary>
    public static T? FromJson<T>(string json) where T : class => TryFromJson<T>(json, out var value) ? value : null;

    public static bool TryFromJson<T>(string json, [NotNullWhen(true)] out T? value) where T : class
    {
        value = null;
        if (json == null)
            return false;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            string? problem = value == null ? "it is null" : NullField(value);
            if (problem == null)
                return value != null;
            ReportBadText(typeof(T), json, problem);
            value = null;
            return false;
        }
        catch (Exception e) when (SavedFile.IsDamage(e))
        {
            ReportBadText(typeof(T), json, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Sets the fields of <paramref name="target"/> that <paramref name="json"/> names, leaving the others as they
    /// are. All or nothing: when any value does not read, no field changes and the result is false.
    /// </summary>
    public static bool TryOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (json == null)
            return false;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (TryOverwrite(doc.RootElement, target, out string? reason))
                return true;
            ReportBadText(target.GetType(), json, reason);
            return false;
        }
        catch (Exception e) when (SavedFile.IsDamage(e))
        {
            ReportBadText(target.GetType(), json, e.Message);
            return false;
        }
    }

    /// <summary>Reads a <typeparamref name="T"/> out of an element; on failure says why, without logging.</summary>
    internal static bool TryRead<T>(JsonElement element, [NotNullWhen(true)] out T? value, [NotNullWhen(false)] out string? reason)
        where T : class
    {
        value = null;
        reason = null;
        if (element.ValueKind != JsonValueKind.Object)
        {
            reason = $"expected an object of fields, found {element.ValueKind}";
            return false;
        }
        try
        {
            value = element.Deserialize<T>(Options);
        }
        catch (Exception e) when (SavedFile.IsDamage(e))
        {
            reason = e.Message;
            return false;
        }
        reason = value == null ? "it is null" : NullField(value);
        if (reason == null)
            return value != null;
        value = null;
        return false;
    }

    /// <summary>
    /// Why a read record cannot be used: a field that the record's class declares never null (an array, a
    /// list, a nested record) read as JSON null. Null is fine where the class itself allows it.
    /// </summary>
    static string? NullField(object value)
    {
        var nullability = new NullabilityInfoContext();
        foreach (var field in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsInitOnly || field.FieldType.IsValueType || field.GetValue(value) != null)
                continue;
            if (nullability.Create(field).WriteState == NullabilityState.NotNull)
                return $"field {field.Name} is null";
        }
        return null;
    }

    static bool TryOverwrite(JsonElement root, object target, [NotNullWhen(false)] out string? reason)
    {
        reason = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            reason = $"expected an object, found {root.ValueKind}";
            return false;
        }
        var info = Options.GetTypeInfo(target.GetType());
        var read = new List<(JsonPropertyInfo field, object? value)>();
        try
        {
            foreach (var field in info.Properties)
                if (field.Set != null && root.TryGetProperty(field.Name, out var element))
                    read.Add((field, element.Deserialize(field.PropertyType, Options)));
        }
        catch (Exception e) when (SavedFile.IsDamage(e))
        {
            reason = e.Message;
            return false;
        }
        foreach (var (field, value) in read)
            field.Set!(target, value);
        return true;
    }

    static void ReportBadText(Type type, string json, string reason)
    {
        string shown = json.Length <= 80 ? json : json[..80] + "…";
        Log.InfoOnce($"json:{type.FullName}:{json}", $"JSON for {type.Name} could not be read ({reason}): {shown}");
    }

    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo)
                info.Properties.RemoveAt(i);
        // The serialiser lists a derived class's fields before its base's; order by depth so a base's come first.
        foreach (var field in info.Properties)
            field.Order = Depth(((FieldInfo)field.AttributeProvider!).DeclaringType!);
    }

    static int Depth(Type type)
    {
        int depth = 0;
        for (var t = type.BaseType; t != null; t = t.BaseType)
            depth++;
        return depth;
    }
}
