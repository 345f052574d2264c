namespace Wildstrike.Game.Core;

/// <summary>Base of a record kept whole in the preference store; a record derives from SaveData of itself.</summary>
public class SaveData<T> where T : class
{
    /// <summary>What <see cref="SaveManager.Load{T}"/> returns when nothing is stored yet.</summary>
    public virtual T? GetDefaultValue() => this as T;
}
