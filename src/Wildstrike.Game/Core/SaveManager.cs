using System.Text;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Game.Core;

/// <summary>Keeps whole records in the preference store as compact JSON, each under its class's name.</summary>
public class SaveManager : Singleton<SaveManager>
{
    /// <summary>The store key of a record class: its name, so the coin record sits under "GameBaseData".</summary>
    public static string KeyOf<T>() => typeof(T).Name;

    /// <summary>Writes <paramref name="value"/> under its class's key and flushes the store to disk at once.</summary>
    public void Save<T>(T value) where T : SaveData<T>, new()
    {
        var store = PreferenceStore.Current;
        store.SetString(KeyOf<T>(), JsonFields.ToJson(value));
        store.Flush();
    }

    /// <summary>The stored record, or the class's default when nothing (or nothing readable) is stored. Never writes.</summary>
    public T Load<T>() where T : SaveData<T>, new()
    {
        string key = KeyOf<T>();
        var store = PreferenceStore.Current;
        // Text that does not read as the record counts as absent (the JSON reader logs it), after a copy is
        // kept: the next save would replace it.
        if (store.HasKey(key))
        {
            string text = store.GetString(key);
            if (JsonFields.FromJson<T>(text) is { } loaded)
                return loaded;
            KeepDamaged(store, key, text);
        }
        return new T().GetDefaultValue() ?? new T();
    }

    /// <summary>
    /// Keeps a damaged record's text as <c>&lt;key&gt;.corrupt</c> in the saved-game folder. When no copy can be
    /// written the preference file is held, so this run never saves over the only one.
    /// </summary>
    static void KeepDamaged(PreferenceStore store, string key, string text)
    {
        string folder = Path.GetDirectoryName(store.Path)!;
        try
        {
            string kept = AtomicFile.KeepCopy(Path.Combine(folder, key), Encoding.UTF8.GetBytes(text));
            Log.Info($"Saved record \"{key}\" is damaged; kept it as {kept} and started from its default");
        }
        catch (IOException e)
        {
            HeldFiles.Hold(store.Path, "Preference file", $"its record \"{key}\" is damaged and no copy could be kept: {e.Message}");
        }
    }

    /// <summary>Deletes every key of the preference store.</summary>
    public void ClearData() => PreferenceStore.Current.DeleteAll();
}
