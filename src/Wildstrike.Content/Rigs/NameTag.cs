using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Content.Rigs;

/// <summary>
/// A name floating above a character: the text and where it floats, for whatever draws labels over the
/// 3D view.
/// </summary>
public sealed class NameTag : Component
{
    public string Text = "";

    /// <summary>Height above the object's origin, in metres.</summary>
    public float Height = 2;

    /// <summary>Where the label goes in the world now.</summary>
    public Vector3 Anchor => Transform.Position + new Vector3(0, Height, 0);
}
