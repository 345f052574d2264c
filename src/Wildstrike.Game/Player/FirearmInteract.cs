/*
 * Polls the Fire1 button each frame and compares it with the remembered playing flag, so both
 * particle systems get one Play when a press begins and one Stop on release, not a call per frame
 * held.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Game.Player;

/// <summary>On a gun model: shells and muzzle flash play while "Fire1" is held.</summary>
public class FirearmInteract : Behaviour
{
    public ParticleSystem? FxShells;
    public ParticleSystem? FxMuzzle;
    public bool Firing;
    public bool playing;

    protected override void OnUpdate()
    {
        Firing = TouchInput.GetButton("Fire1");
        if (Firing && !playing)
        {
            playing = true;
            FxShells?.Play();
            FxMuzzle?.Play();
        }
        else if (!Firing && playing)
        {
            playing = false;
            FxShells?.Stop();
            FxMuzzle?.Stop();
        }
    }
}
