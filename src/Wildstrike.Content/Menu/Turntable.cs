using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Core;

namespace Wildstrike.Content.Menu;

/// <summary>
/// The menu's stand of animals: it turns slowly to and fro around the chosen animal (preference
/// "Player"), brings a new choice round to the front, and shows the front animal a little larger.
/// </summary>
public sealed class Turntable : Behaviour
{
    /// <summary>The animals' holders, by character number; holder i stands at i × 360/n degrees on the stand.</summary>
    public Transform?[] Animals = [];

    /// <summary>Degrees of the slow to-and-fro turn either side of the chosen animal.</summary>
    public float Sway = 14f;

    /// <summary>Seconds of one to-and-fro turn.</summary>
    public float SwayPeriod = 9f;

    public float FrontScale = 1.12f;

    float heading;
    bool placed;

    public int Front { get; private set; } = -1;

    float Step => Animals.Length == 0 ? 0 : 360f / Animals.Length;

    protected override void OnStart() => Turn(snap: true);

    protected override void OnUpdate() => Turn(snap: false);

    void Turn(bool snap)
    {
        int chosen = PreferenceStore.Current.GetInt(PreferenceKeys.Player);
        if (chosen < 0 || chosen >= Animals.Length)
            chosen = 0;
        Front = chosen;
        float target = -chosen * Step + Sway * MathF.Sin(Clock.Time * MathF.Tau / SwayPeriod);
        // The shorter way round to a new choice.
        float delta = ((target - heading) % 360f + 540f) % 360f - 180f;
        heading = snap || !placed ? target : heading + delta * MathF.Min(1f, Clock.DeltaTime * 4f);
        placed = true;
        Transform.LocalRotation = Transform.FromEuler(0, heading, 0);
        for (int i = 0; i < Animals.Length; i++)
        {
            if (Animals[i] is not { } holder)
                continue;
            float goal = i == chosen ? FrontScale : 1f;
            float now = holder.LocalScale.X;
            float s = snap ? goal : now + (goal - now) * MathF.Min(1f, Clock.DeltaTime * 6f);
            holder.LocalScale = new Vector3(s);
        }
    }
}
