/*
 * Checks the loading bar alone, then the button that switches scenes with it. The bar turns one
 * number from 0 to 3 into three segments and a total, written in physics steps. A custom switch
 * shows the bar, polls the background load in scaled time, holds the full bar for half a second of
 * real time and then lets the scene change; a home switch skips all of that. Time scale and the ad
 * settings are static, so these tests share a collection and do not run in parallel with others in
 * it.
 */
namespace Shell.Tests;

/// <summary>The loading bar's bands, and the scene button's load behind it against the engine's background load.</summary>
[Collection(ShellStatics.Name)]
public class LoadingBarTests
{
    /// <summary>
    /// Put into the images beforehand to show which ones a step leaves alone. It must differ from
    /// every amount the cases expect to be written.
    /// </summary>
    private const float Untouched = 0.125f;

    private static LoadingPanel StartedBar(ShellWorld w)
    {
        w.WriteScenes(("Bar", $$"""{"objects": [{{SceneJson.Bar}}]}"""));
        w.Engine.LoadScene("Bar");
        var panel = w.Engine.ComponentsOf<LoadingPanel>().Single();
        // The step after this runs the panel's first start, which sets its fill to 0; a fill set
        // earlier would be lost.
        panel.Object.SetActive(true);
        w.Step();
        return panel;
    }

    /// <summary>
    /// The three segments come first and the total last, the order in which the expected values are
    /// listed.
    /// </summary>
    private static float[] Amounts(LoadingPanel p) => [p.load1!.fillAmount, p.load2!.fillAmount, p.load3!.fillAmount, p.load!.fillAmount];

    /// <summary>A scene whose button loads the next scene behind the bar; answers the bar.</summary>
    private static LoadingPanel CustomSwitch(ShellWorld w)
    {
        w.WriteScenes(("Menu", SceneJson.Switch("Custom", 1)), ("Next", SceneJson.Marker("next")));
        w.Engine.LoadScene("Menu");
        w.Step();
        return w.Engine.ComponentsOf<LoadingPanel>().Single();
    }

    /// <summary>
    /// The total is the fill divided by 3, and segments before the current one are written full:
    /// 1.65 gives 1, 0.65 and 0.55 in total. A fill of exactly 1 or 2 belongs to the lower band, so
    /// the next segment is not written. Above 3 no band matches and nothing is written.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, Untouched, Untouched, 0f)]
    [InlineData(0.3f, 0.3f, Untouched, Untouched, 0.1f)]
    [InlineData(1.65f, 1f, 0.65f, Untouched, 0.55f)]
    [InlineData(3f, 1f, 1f, 1f, 1f)]
    [InlineData(1f, 1f, Untouched, Untouched, 1f / 3)]
    [InlineData(2f, 1f, 1f, Untouched, 2f / 3)]
    [InlineData(3.2f, Untouched, Untouched, Untouched, Untouched)]
    public void Each_physics_step_fills_the_segment_of_its_band(float fill, float load1, float load2, float load3, float load)
    {
        using var w = new ShellWorld();
        var panel = StartedBar(w);
        Assert.Equal([0f, 0f, 0f, 0f], Amounts(panel));
        Assert.Equal(0f, panel.fill);
        foreach (var image in new[] { panel.load, panel.load1, panel.load2, panel.load3 })
            image!.fillAmount = Untouched;
        panel.fill = fill;
        // A frame as long as the fixed step, so that a physics step runs in it.
        w.Step(delta: Time.FixedStep);
        var actual = Amounts(panel);
        float[] expected = [load1, load2, load3, load];
        for (int i = 0; i < 4; i++)
            Assert.Equal(expected[i], actual[i], 5);
    }

    [Fact]
    public void A_custom_scene_loads_behind_the_bar_which_shows_full_for_half_a_second_first()
    {
        using var w = new ShellWorld();
        w.WriteScenes(("Menu", SceneJson.Switch("Custom", 1)), ("Next", SceneJson.Marker("next")));
        w.Engine.LoadScene("Menu");
        // Needed for the click sound to be counted below.
        w.StartAudio();
        w.Step();
        var panel = w.Engine.ComponentsOf<LoadingPanel>().Single();
        var button = SceneObject.Find("Go")!.GetComponent<Button>()!;
        Assert.True(w.Engine.ComponentsOf<MoveToScene>().Single().isCustomScene);

        button.onClick.Invoke();
        Assert.Equal(1, w.ButtonSounds);
        Assert.True(panel.Object.ActiveSelf);
        // The routine's first write lands before the panel's first start, which clears it.
        Assert.True(panel.fill >= 0.3f);
        w.Step();
        Assert.Equal(0f, panel.fill);

        var fills = new List<float>();
        // The condition also records the fill at each check, so the list can show afterwards that
        // the bar never moved back. Comparing with 3 exactly works because a finished load sets
        // that very value.
        w.StepUntil(() =>
        {
            fills.Add(panel.fill);
            return panel.fill == 3f;
        });
        Assert.True(fills.Zip(fills.Skip(1)).All(p => p.Second >= p.First), string.Join(", ", fills));
        double full = Time.SinceStart;
        w.StepUntil(() => Scenes.Active.Name == "Next");
        double shownFull = Time.SinceStart - full;
        // The upper limit allows for one poll of 0.02 seconds and a few frames on top of the hold.
        Assert.InRange(shownFull, 0.5, 0.5 + 0.02 + 4 * ShellWorld.Frame);
        // The panel belongs to the old scene and goes with it.
        Assert.False(panel.IsAlive());
        Assert.NotNull(SceneObject.Find("next"));
    }

    [Fact]
    public void With_time_stopped_the_bar_stops_but_the_scene_switches_after_the_hold_in_real_time()
    {
        using var w = new ShellWorld();
        var panel = CustomSwitch(w);
        SceneObject.Find("Go")!.GetComponent<Button>()!.onClick.Invoke();
        w.Step();
        // Stopped only after the step in which the panel starts, so the values read next are its
        // settled ones.
        Time.Scale = 0;
        var stopped = Amounts(panel);
        double fill = panel.fill;
        double since = Time.RealSinceStart;
        w.StepUntil(() =>
        {
            // The panel dies with the old scene, so its amounts can be compared only while it is
            // alive; its end must coincide with the new scene.
            if (!panel.IsAlive())
                return Scenes.Active.Name == "Next";
            Assert.Equal(stopped, Amounts(panel));
            Assert.Equal(fill, panel.fill);
            return false;
        });
        Assert.True(Time.RealSinceStart - since >= 0.5);
        Assert.NotNull(SceneObject.Find("next"));
    }

    [Fact]
    public void Home_loads_the_home_scene_at_once_and_never_shows_the_bar()
    {
        using var w = new ShellWorld();
        // The button carries index 2, which is the scene named Other, yet the home scene at index
        // 1 must load: a home switch does not use the index.
        w.WriteScenes(("Menu", SceneJson.Switch("Home", 2)), ("MHome", SceneJson.Marker("home")), ("Other", SceneJson.Marker("other")));
        w.Engine.LoadScene("Menu");
        w.StartAudio();
        w.Step();
        var panel = w.Engine.ComponentsOf<LoadingPanel>().Single();
        SceneObject.Find("Go")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(panel.Object.ActiveSelf);
        // No routine means there is no background load to poll and no hold.
        Assert.Equal(0, w.Engine.LiveRoutineCount);
        Assert.Equal(1, w.ButtonSounds);
        w.Step();
        Assert.Equal("MHome", Scenes.Active.Name);
        Assert.NotNull(SceneObject.Find("home"));
    }

    [Fact]
    public void An_unknown_build_index_is_reported_by_the_engine_and_the_bar_goes_again()
    {
        using var w = new ShellWorld();
        // The list has a single scene, so index 7 cannot exist. The bar must not stay up over a
        // scene that is not going to change.
        w.WriteScenes(("Menu", SceneJson.Switch("Custom", 7)));
        w.Engine.LoadScene("Menu");
        w.Step();
        var panel = w.Engine.ComponentsOf<LoadingPanel>().Single();
        SceneObject.Find("Go")!.GetComponent<Button>()!.onClick.Invoke();
        w.Step();
        Assert.False(panel.Object.ActiveSelf);
        Assert.Contains(w.Log.Of(LogLevel.Error), m => m.Contains("build index 7"));
        Assert.Equal("Menu", Scenes.Active.Name);
    }

    [Fact]
    public void A_custom_switch_asks_for_a_paced_ad_as_it_starts_and_polls_the_load_every_two_hundredths_of_scaled_time()
    {
        using var w = new ShellWorld();
        var panel = CustomSwitch(w);
        AdAssignment.adsFreq = 0;
        w.Engine.Ads.LoadDelay = 0;
        PlacementAdsSdk.Initialize("tst-game-0000001", testMode: true);
        // Makes the ad ready before the click, since the switch asks for it only once, as it
        // starts.
        w.Engine.Ads.CompleteLoadsNow();

        SceneObject.Find("Go")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("video", w.Engine.Ads.Showing?.Label);
        // The ad is finished and closed before the frames are counted, so it cannot affect the
        // timing.
        w.Engine.Ads.FinishNow();
        w.Engine.Ads.CloseNow();

        // The panel's first start clears the routine's first write; the next write is one poll later.
        // At half speed and 0.004 s frames a poll of 0.02 s of scaled time takes ten frames (five if it
        // counted real time, one if it ran every frame).
        Time.Scale = 0.5f;
        const float delta = 0.004f;
        w.Step(delta: delta);
        Assert.Equal(0f, panel.fill);
        // The added 1 is the step already taken above. Scaled time moves 0.5 × 0.004 = 0.002
        // seconds a frame, so 0.02 takes ten; the eleventh allows for rounding.
        int frames = 1 + w.StepUntil(() => panel.fill != 0f, delta);
        Assert.InRange(frames, 10, 11);
    }
}
