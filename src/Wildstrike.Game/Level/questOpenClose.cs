using System.Collections;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Level;

/// <summary>
/// The objective tray: its toggle slides it out ("QuestSlideR") or in ("QuestSlide"), and once the slide
/// has run its button shows the matching image (entry 1 of <see cref="questTray"/> after sliding in, 0 after sliding out).
/// </summary>
public class questOpenClose : Behaviour
{
    public const float ImageDelay = 1.5f;

    public Animator? anim;
    public bool isOpen = true;
    public Sprite?[] questTray = [];
    public Button? openCloseBtn;

    protected override void OnStart() => anim = GetComponent<Animator>();

    public void OpenClose()
    {
        bool wasOpen = isOpen;
        isOpen = !isOpen;
        anim?.Play(wasOpen ? "QuestSlide" : "QuestSlideR");
        StartSequence(SetImage(wasOpen ? 1 : 0));
    }

    IEnumerator SetImage(int entry)
    {
        yield return Wait.Seconds(ImageDelay);
        if (!openCloseBtn.IsAlive() || entry >= questTray.Length)
            yield break;
        var b = openCloseBtn!;
        var sprite = questTray[entry];
        if (b.Target is { } image)
            image.Sprite = sprite;
        // The button puts its looks' sprites back on its image; each look carries the new one.
        b.NormalLook = b.NormalLook with { Sprite = sprite };
        b.HoverLook = b.HoverLook with { Sprite = sprite };
        b.PressedLook = b.PressedLook with { Sprite = sprite };
        b.DisabledLook = b.DisabledLook with { Sprite = sprite };
    }
}
