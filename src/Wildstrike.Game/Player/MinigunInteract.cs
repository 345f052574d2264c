using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Game.Player;

/// <summary>
/// On a minigun model: holding "Fire1" spins the barrels up over <see cref="SpinUpTime"/>; the effects start
/// only at full spin and stop at once on release, while the barrels run down.
/// </summary>
public class MinigunInteract : Behaviour
{
    public Transform? Barrels;
    public ParticleSystem? FxShells;
    public ParticleSystem? FxMuzzle;
    public float MaxSpinRate = 1500f;
    public float SpinUpTime = 2f;
    public float SpinUpTimer;
    public bool Firing;
    public float theta;
    public bool playing;

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        Firing = TouchInput.GetButton("Fire1");
        if (Firing)
        {
            SpinUpTimer = Math.Clamp(SpinUpTimer + dt, 0, SpinUpTime);
            if (SpinUpTimer >= SpinUpTime && !playing)
            {
                playing = true;
                FxShells?.Play();
                FxMuzzle?.Play();
            }
        }
        else
        {
            SpinUpTimer = Math.Clamp(SpinUpTimer - dt, 0, SpinUpTime);
            if (playing)
            {
                playing = false;
                FxShells?.Stop();
                FxMuzzle?.Stop();
            }
        }
        theta = SpinUpTime > 0 ? SpinUpTimer / SpinUpTime * MaxSpinRate * dt : 0;
        Barrels?.Rotate(Vector3.UnitZ, theta, Space.Self);
    }
}
