using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Wildstrike.Engine.Storage;

/// <summary>
/// A file holding one typed record: <c>{"type":"LevelData","version":1,"fields":{…}}</c>, the fields written by
/// <see cref="JsonFields"/> and the whole file replaced atomically on every write.
/// <para>
/// Reading never resolves a type from the file: the stored name must equal the name of the type the caller
/// asks for, and only that type's fields are read. A file of another type, or a damaged one, reads as "no
/// record"; it is logged and moved aside as <c>&lt;name&gt;.corrupt</c> so nothing is lost.
/// </para>
/// </summary>
public static class RecordFile
{
    /// <summary>Envelope format written now. Later versions must keep reading files of this one.</summary>
    public const int FormatVersion = 1;

    const string What = "Record file";

    /// <summary>The name stored for <paramref name="type"/>: its full name, which for the game's records is the bare class name.</summary>
    public static string TypeNameOf(Type type) => type.FullName ?? type.Name;

    /// <summary>Replaces the file with <paramref name="record"/>. Returns false (and logs) when it cannot be written.</summary>
    public static bool Write<T>(string path, T record) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        byte[] bytes = Encode(record, TypeNameOf(typeof(T)));
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (HeldFileException)
        {
            // Announced when it was held: the progress lives on in memory for this run.
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{What} {path} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The record in the file when it holds a <typeparamref name="T"/>. A missing file is false without a word;
    /// a damaged or foreign one is false, logged once and moved aside.
    /// </summary>
    public static bool TryRead<T>(string path, [NotNullWhen(true)] out T? record) where T : class =>
        TryRead(path, null, out record);

    /// <summary>
    /// As <see cref="TryRead{T}(string, out T)"/>, and a record that reads but that <paramref name="check"/>
    /// finds unusable (it returns why) is damaged too: logged, moved aside and read as absent.
    /// </summary>
    public static bool TryRead<T>(string path, Func<T, string?>? check, [NotNullWhen(true)] out T? record) where T : class
    {
        record = null;
        byte[]? bytes = SavedFile.Read(path, What);
        if (bytes == null)
            return false;
        if (!TryDecode(bytes, TypeNameOf(typeof(T)), out record, out string? reason)
            || (reason = check?.Invoke(record)) != null)
        {
            record = null;
            SavedFile.SetAside(path, What, reason);
            return false;
        }
        return true;
    }

    static byte[] Encode(object record, string typeName)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("type", typeName);
            writer.WriteNumber("version", FormatVersion);
            writer.WritePropertyName("fields");
            writer.WriteRawValue(JsonFields.ToUtf8(record), skipInputValidation: true);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    static bool TryDecode<T>(byte[] bytes, string expectedType, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? reason)
        where T : class
    {
        try
        {
            return TryDecodeDocument(bytes, expectedType, out record, out reason);
        }
        catch (Exception e) when (SavedFile.IsDamage(e))
        {
            record = null;
            reason = e.Message;
            return false;
        }
    }

    static bool TryDecodeDocument<T>(byte[] bytes, string expectedType, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? reason)
        where T : class
    {
        record = null;
        if (!SavedFile.TryOpenEnvelope(bytes, out var doc, out reason))
            return false;
        using (doc)
        {
            var root = doc.RootElement;
            if (!root.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            {
                reason = "no type name";
                return false;
            }
            string? stored = type.GetString();
            if (stored != expectedType)
            {
                reason = $"holds a {stored}, not a {expectedType}";
                return false;
            }
            if (!root.TryGetProperty("fields", out var fields))
            {
                reason = "no fields";
                return false;
            }
            return JsonFields.TryRead(fields, out record, out reason);
        }
    }
}
