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
        // Text that does not read as the record counts as absent (the JSON reader logs it).
        if (store.HasKey(key) && JsonFields.FromJson<T>(store.GetString(key)) is { } loaded)
            return loaded;
        return new T().GetDefaultValue() ?? new T();
    }

    /// <summary>Deletes every key of the preference store.</summary>
    public void ClearData() => PreferenceStore.Current.DeleteAll();
}
