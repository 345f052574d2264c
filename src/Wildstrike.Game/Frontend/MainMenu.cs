using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Core;
using Wildstrike.Game.Services;
using System.Globalization;

namespace Wildstrike.Game.Frontend;

/// <summary>
/// The main menu's controller: its panels and the handlers of every button. It writes the player's
/// choices (character, map, name, demo) into the preference store for the scenes that follow.
/// </summary>
public class MainMenu : Behaviour
{
    public const string FreeCoinsAd = "addCoins";
    public const int FreeCoins = 1000;

    /// <summary>Seconds between the host reporting the watched video and the coins arriving.</summary>
    public const float FreeCoinsDelay = 1f;

    /// <summary>The menu controller that claimed the scene first.</summary>
    public static MainMenu? instance;

    public SceneObject? MainPanel;
    public SceneObject? Rate;
    public SceneObject? chooseGame;
    public SceneObject? MsgPnl;
    public SceneObject? Exit;
    public SceneObject? ChoosePlayerPnl;
    public SceneObject? getBonusPnl;
    public SceneObject? NamePnl;
    public Text? PlayerName;
    public Text? PlayerNameInApp;
    public Button? volumeBtn;
    public Button? Player2Btn;
    public Button? Player3Btn;
    public Sprite?[] playerImage = [];
    public Text? ScoreText;
    public Button? SelectGameBtn;
    public Sprite?[] volImg = [];
    public AudioSource? sound;
    public gameStartPoint? start;

    /// <summary>Where "more games" leads: the maker's page, a setting of the menu scene.</summary>
    public string MoreGamesUrl = "";

    bool enabledOnce;

    static PreferenceStore Prefs => PreferenceStore.Current;

    protected override void OnCreate()
    {
        if (instance.IsInPlay() && instance != this)
            return;
        instance = this;
        Prefs.SetInt(PreferenceKeys.demo, 0);
        // The window is always landscape; there is no orientation to lock on the desktop.
        sound = GetComponent<AudioSource>();
        Clock.TimeScale = 1f;
        start = SceneObject.FindObjectOfType<gameStartPoint>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        if (enabledOnce)
            return;
        enabledOnce = true;
        ShowBalance();
        if (PlayerNameInApp != null)
            PlayerNameInApp.Value = Prefs.GetString(PreferenceKeys.PlayerName);
        ShowVolume();
    }

    protected override void OnUpdate()
    {
        // The back key acts when it comes up: Escape, or the gamepad's east button bound to it.
        if (TouchInput.GetKeyUp(KeyCode.Escape))
            ExitWindow();
    }

    void ShowBalance()
    {
        if (ScoreText != null)
            ScoreText.Value = GameManager.Instance.GameBaseData.coins.ToString(CultureInfo.InvariantCulture);
    }

    static void Show(SceneObject? panel, bool shown) => panel?.SetActive(shown);

    public void play()
    {
        Show(Rate, false);
        Show(Exit, false);
        Show(MainPanel, false);
        Show(ChoosePlayerPnl, true);
    }

    public void ChoosePlayer1() => ChoosePlayer(0);

    public void ChoosePlayer2() => ChoosePlayer(1);

    public void ChoosePlayer3() => ChoosePlayer(2);

    void ChoosePlayer(int player)
    {
        Prefs.SetInt(PreferenceKeys.Player, player);
        if (player < playerImage.Length)
            ShowOn(SelectGameBtn, playerImage[player]);
        Show(ChoosePlayerPnl, false);
        Show(chooseGame, true);
    }

    /// <summary>The map choice: true for the city (only once it is unlocked), false for the jungle.</summary>
    public void PlayInCity(bool Go)
    {
        if (Go)
        {
            if (Prefs.GetInt(PreferenceKeys.Unlock) != 1)
            {
                Show(MsgPnl, true);
                return;
            }
            Prefs.SetInt(PreferenceKeys.Scene, 1);
            Scenes.Load("CityLevelSelection");
            return;
        }
        Prefs.SetInt(PreferenceKeys.Scene, 0);
        if (MsgPnl != null && MsgPnl.ActiveSelf)
            MsgPnl.SetActive(false);
        Scenes.Load("JungleLevelSelection");
    }

    /// <summary>A quick start: the first animal, straight to the loading screen.</summary>
    public void playDemo()
    {
        Prefs.SetInt(PreferenceKeys.demo, 1);
        Prefs.SetInt(PreferenceKeys.Player, 0);
        Prefs.SetInt(PreferenceKeys.setTexture, 0);
        Scenes.Load("Loading");
    }

    public void ChangeName()
    {
        Show(NamePnl, true);
        string saved = Prefs.GetString(PreferenceKeys.PlayerName);
        if (PlayerName == null)
            return;
        // The name's text belongs to an entry field; it keeps its own copy of what is typed.
        if (FieldOf(PlayerName) is { } field)
        {
            field.Value = saved;
            field.Focus();
        }
        PlayerName.Value = saved;
    }

    static InputField? FieldOf(Text text)
    {
        for (var t = text.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<InputField>() is { } f && f.TextComponent == text)
                return f;
        return null;
    }

    public void SaveName()
    {
        string name = PlayerName == null ? "" : FieldOf(PlayerName)?.Value ?? PlayerName.Value;
        if (PlayerName != null && FieldOf(PlayerName) is { IsFocused: true } field)
            field.EndEdit();
        Prefs.SetString(PreferenceKeys.PlayerName, name);
        if (PlayerNameInApp != null)
            PlayerNameInApp.Value = name;
        if (Prefs.GetInt(PreferenceKeys.Started) != 0)
        {
            Show(NamePnl, false);
            return;
        }
        Prefs.SetInt(PreferenceKeys.Started, 1);
        Show(NamePnl, false);
        start?.gotoInApp();
    }

    /// <summary>Asks the host for a rewarded video; once it is watched, 1000 coins arrive a second later.</summary>
    public void GetFreeCash() =>
        SendMsgAndroidUtil.Instance?.ClickWatchAdBtn(FreeCoinsAd, () => InvokeLater(nameof(AddCoins), FreeCoinsDelay));

    public void AddCoins()
    {
        GameManager.Instance.AddCoins(FreeCoins);
        if (ScoreText == null)
            Log.Info("123");
        ShowBalance();
    }

    /// <summary>Sound off when it is on, on when it is off; not saved, so the game starts with sound again.</summary>
    public void triggerAudio()
    {
        AudioSettings.Volume = AudioSettings.Volume > 0 ? 0f : 1f;
        ShowVolume();
    }

    void ShowVolume()
    {
        int i = AudioSettings.Volume > 0 ? 1 : 0;
        if (i < volImg.Length)
            ShowOn(volumeBtn, volImg[i]);
    }

    static void ShowOn(Button? button, Sprite? sprite)
    {
        if (button?.Target is not { } image)
            return;
        image.Sprite = sprite;
        // A button puts its looks' sprites back on its image as the pointer moves; each look carries the picture.
        button.NormalLook = button.NormalLook with { Sprite = sprite };
        button.HoverLook = button.HoverLook with { Sprite = sprite };
        button.PressedLook = button.PressedLook with { Sprite = sprite };
        button.DisabledLook = button.DisabledLook with { Sprite = sprite };
    }

    public void ExitWindow() => SendMsgAndroidUtil.Instance?.ClickExitGameBtn();

    public void Exityes() => SendMsgAndroidUtil.Instance?.ClickExitGameBtn();

    public void ExitNo()
    {
        Show(MainPanel, true);
        Show(Exit, false);
    }

    public void RateNow()
    {
        Show(MainPanel, true);
        Show(Rate, false);
    }

    public void Ratelater()
    {
        Show(Rate, false);
        Show(MainPanel, true);
    }

    public void rateUrl() { }

    public void moregames() => HostBridge.OpenUrl(MoreGamesUrl);

    public void YesToBonus()
    {
        start?.gotoInApp();
        Show(getBonusPnl, false);
    }

    public void NoToBonus()
    {
        start?.gotoInApp();
        Show(getBonusPnl, false);
    }

    public void ExitPnl()
    {
        Show(getBonusPnl, false);
        Show(MainPanel, true);
    }

    public void PlayGame() => start?.gotoInApp();

    public void PlayFreeMode() => start?.gotoInApp();

    /// <summary>Loads the loading screen after two seconds; nothing starts it.</summary>
    public System.Collections.IEnumerator playTheGame()
    {
        yield return Wait.Seconds(2f);
        Scenes.Load("Loading");
    }
}
