using System.Runtime;

namespace Wildstrike.Desktop;

/// <summary>
/// Most of the time before the first frame goes to compiling the game's code. The runtime can note which
/// methods a start compiles into a profile, and on the next start compile them on other cores ahead of
/// the main thread. One profile per first scene, beside the log, written once the first frames are drawn;
/// a missing or damaged one only means this start compiles as usual.
/// </summary>
static class StartupJitProfile
{
    public const string Extension = ".jitprofile";

    /// <summary>The profile is written after this many frames: the start-up's code has run by then.</summary>
    public const int SavedAfterFrames = 3;

    public static string FileName(string scene) => "startup-" + scene + Extension;

    /// <summary>Plays back the last profile for <paramref name="scene"/> (if there is one) and starts noting a new one.</summary>
    public static void Start(string folder, string scene)
    {
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName(scene));
    }

    /// <summary>Writes the profile noted so far and stops noting.</summary>
    public static void Save() => ProfileOptimization.StartProfile(null);
}
