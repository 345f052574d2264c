using Wildstrike.Engine;
using Wildstrike.Engine.Audio;

namespace Wildstrike.Game.Services;

/// <summary>Plays the impact sound of a struck object, chosen from its name or tag by the words in it.</summary>
public class SoundManager : Behaviour
{
    public AudioClip? MetalSound;
    public AudioClip? WoodSound;
    public AudioClip? GrassSound;
    // No word selects it: names with "tree" are already taken by the grass group.
    public AudioClip? TreeSound;
    public AudioClip? BuildingHitSound;
    public AudioClip? CarHitSound;

    public AudioSource? AS;

    public static SoundManager? ins;

    public enum Impact
    {
        None,
        Wood,
        Metal,
        Grass,
        Building,
        Vehicle,
    }

    /// <summary>The word groups in the order they are tested; the first group with a word in the name wins.</summary>
    public static readonly IReadOnlyList<(Impact impact, string[] words)> WordTable =
    [
        (Impact.Wood, ["Bench", "Chair", "Parasol", "firewood", "table", "welcome", "Cube"]),
        (Impact.Metal, ["trash", "Sign", "LetterBox", "BeverageMachine", "Crate", "StreetLight"]),
        (Impact.Grass, ["bush", "Maple", "flowerbed", "tree"]),
        (Impact.Building, ["Building"]),
        (Impact.Vehicle, ["Vehicle"]),
    ];

    /// <summary>Which impact a name calls for (ordinal, case-sensitive substring test).</summary>
    public static Impact Classify(string name)
    {
        foreach (var (impact, words) in WordTable)
            foreach (var w in words)
                if (name.Contains(w, StringComparison.Ordinal))
                    return impact;
        return Impact.None;
    }

    public AudioClip? ClipFor(Impact impact) => impact switch
    {
        Impact.Wood => WoodSound,
        Impact.Metal => MetalSound,
        Impact.Grass => GrassSound,
        Impact.Building => BuildingHitSound,
        Impact.Vehicle => CarHitSound,
        _ => null,
    };

    protected override void OnStart()
    {
        ins = this;
        AS = GetComponent<AudioSource>();
    }

    /// <summary>Plays the clip matching <paramref name="name"/> once, over whatever is already playing.</summary>
    public void PlaySound(string name)
    {
        if (AS == null)
            return;
        var clip = ClipFor(Classify(name));
        if (clip != null)
            AS.PlayOneShot(clip);
    }
}
