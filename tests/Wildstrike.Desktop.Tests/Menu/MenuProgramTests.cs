using Wildstrike.Engine.Storage;

namespace Wildstrike.Desktop.Tests.Menu;

/// <summary>The real program from launch, as a new player would go: no flags but a script of clicks.</summary>
public sealed class MenuProgramTests : IDisposable
{
    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    // Widget centres on the 1280×720 reference screen.
    const string Splash = "640 360";
    const string Start = "278 401";
    const string Play = "278 226";
    const string FreeCoins = "175 426";
    const string Tiger = "260 559", Gorilla = "640 559", Rex = "1020 559";
    const string ChangeAnimal = "90 400";
    const string City = "890 566", Jungle = "390 566", LockedOk = "640 460";
    const string LevelOne = "94 288";

    ProgramResult Run(int seconds, string script, string shot)
    {
        var file = temp.File(Path.GetFileNameWithoutExtension(shot) + ".txt");
        File.WriteAllText(file, script);
        return ProgramRunner.Run(["--frames", (seconds * 60).ToString(), "--script", file, "--screenshot", temp.File(shot), "--data-dir", temp.Path],
            timeout: TimeSpan.FromMinutes(4));
    }

    static int Count(string text, string line) => text.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    [Fact]
    public void ANewPlayer_SkipsTheSplash_TriesEveryAnimalAndTheLockedCity_AndReachesTheLoadingScreen_ThenTheCityOnceItOpens()
    {
        Display.Require();
        var run = Run(14,
            $"0.3 click {Splash}\n0.9 click {Start}\n1.5 click {Play}\n" +
            $"2.1 click {Gorilla}\n2.7 click {ChangeAnimal}\n3.3 click {Rex}\n3.9 click {ChangeAnimal}\n4.5 click {Tiger}\n" +
            $"5.1 click {City}\n5.7 click {LockedOk}\n6.3 click {Jungle}\n7.0 click {LevelOne}\n", "jungle.png");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("First frame drawn: MainMenu", run.Stdout);
        Assert.Equal(1, Count(run.Stdout, "Host: LoadMainMenuScene"));
        // The locked city loads nothing; the jungle's level select and its first level's loading screen follow.
        Assert.DoesNotContain("Scene loaded: CityLevelSelection", run.Stdout);
        Assert.Contains("Scene loaded: JungleLevelSelection", run.Stdout);
        Assert.Contains("Scene loaded: Loading", run.Stdout);
        Assert.Contains("Host: LoadLoading", run.Stdout);
        // A second on, the loading screen goes to the jungle, or says the jungle is not there yet and stays.
        var all = run.Stdout + run.Stderr;
        Assert.True(all.Contains("Scene loaded: Jungle\n", StringComparison.Ordinal) || all.Contains("Scene 'Jungle' is not registered", StringComparison.Ordinal), run.Output);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr);

        var prefs = new PreferenceStore(Path.Combine(temp.Path, "data", PreferenceStore.FileName));
        Assert.Equal(0, prefs.GetInt("Player"));
        Assert.Equal(0, prefs.GetInt("Scene"));
        Assert.Equal(1, prefs.GetInt("CurrentLevel"));
        Assert.Equal(0, prefs.GetInt("demo"));

        // Level 8 of the jungle opens the city: the saved progress says so on the next start.
        prefs.SetInt("Unlock", 1);
        prefs.Flush();
        var city = Run(8, $"0.3 click {Splash}\n0.9 click {Start}\n1.5 click {Play}\n2.1 click {Rex}\n2.7 click {City}\n", "city.png");

        Assert.True(city.ExitCode == 0, city.Output);
        Assert.Contains("Scene loaded: CityLevelSelection", city.Stdout);
        Assert.DoesNotContain("[error]", city.Stdout + city.Stderr);
        var png = PngImage.Load(temp.File("city.png"));
        // The city's level select is blue-grey, not the menu's meadow.
        var middle = png.Pixel(640, 600);
        Assert.True(((middle >> 8) & 0xFF) > ((middle >> 16) & 0xFF), $"pixel {middle:X8} is not the city's blue");
    }

    [Fact]
    public void FreeCoins_ArriveASecondAfterTheVideo_AndTheEscapeKeyAsksToQuit()
    {
        Display.Require();
        var run = Run(10, $"0.3 click {Splash}\n0.9 click {Start}\n1.5 click {FreeCoins}\n8.5 tap escape\n", "coins.png");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Host: RewardaddCoins", run.Stdout);
        Assert.Contains("Rewarded video watched; paying RewardaddCoins", run.Stdout);
        Assert.Contains("Host: ExitGame", run.Stdout);
        Assert.DoesNotContain("[error]", run.Stdout + run.Stderr);
        var prefs = new PreferenceStore(Path.Combine(temp.Path, "data", PreferenceStore.FileName));
        Assert.Equal("{\"coins\":1000}", prefs.GetString("GameBaseData"));
    }
}
