using Raylib_cs;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;

namespace Wildstrike.Desktop.Audio;

/// <summary>Picks the audio backend for a run: the sound device when it opens, else silence.</summary>
static class AudioStartup
{
    public const string SilentLine = "Audio device unavailable; playing silently";

    /// <summary>
    /// Opens the sound device (after the window). Muted runs (--mute) do not touch it. When it does not
    /// open, the game plays on silently, and says so once.
    /// </summary>
    public static IAudioBackend Open(bool mute, Func<bool>? openDevice = null)
    {
        AudioSettings.Mute = mute;
        if (mute)
            return new SilentAudioBackend();
        openDevice ??= () =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        };
        if (!openDevice())
        {
            Log.Info(SilentLine);
            return new SilentAudioBackend();
        }
        return new RaylibAudioBackend();
    }
}
