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
        Prefs.SetString(KeyOf<T>(), JsonFields.Serialize(value));
        Prefs.Flush();
    }

    /// <summary>The stored record, or the class's default when nothing (or nothing readable) is stored. Never writes.</summary>
    public T Load<T>() where T : SaveData<T>, new()
    {
        string key = KeyOf<T>();
        if (Prefs.HasKey(key))
        {
            string text = Prefs.GetString(key);
            try
            {
                var loaded = JsonFields.Deserialize<T>(text);
                if (loaded != null)
                    return loaded;
            }
            catch (FormatException)
            {
            }
            Log.Error($"Saved record \"{key}\" is unreadable; using its default");
        }
        return new T().GetDefaultValue() ?? new T();
    }

    /// <summary>Deletes every key of the preference store.</summary>
    public void ClearData() => Prefs.DeleteAll();
}
