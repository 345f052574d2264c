namespace Wildstrike.Game.Core;

/// <summary>
/// A plain class with one instance for the whole process, made on first use. The instance is stored
/// before <see cref="Init"/> runs, so <see cref="Instance"/> read from inside <see cref="Init"/> returns it.
/// </summary>
public class Singleton<T> where T : Singleton<T>, new()
{
    protected internal static T? _Instance;

    public virtual void Init() { }

    public static T Instance
    {
        get
        {
            if (_Instance == null)
            {
                _Instance = new T();
                _Instance.Init();
            }
            return _Instance;
        }
    }
}
