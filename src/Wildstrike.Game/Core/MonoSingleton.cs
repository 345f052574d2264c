using Wildstrike.Engine;

namespace Wildstrike.Game.Core;

/// <summary>
/// A singleton that lives on its own scene object, kept across scene loads and made again when that
/// object has been removed.
/// </summary>
public class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    protected internal static T? _Instance;

    public virtual void Init() { }

    public static T Instance
    {
        get
        {
            if (!_Instance.IsInPlay())
            {
                var obj = new SceneObject(typeof(T).Name);
                Scenes.KeepAcrossLoads(obj);
                _Instance = obj.AddComponent<T>();
                _Instance.Init();
            }
            return _Instance!;
        }
    }
}
