/*
 * Drives the boot scene's loader from the policy popup to the next scene. Accepting, or an
 * acceptance saved by an earlier run, starts a delay; then the loading bar appears and the next
 * scene loads behind it. Most tests go through one helper that writes the scenes, loads the first
 * and steps once so that the loader has started. A restart keeps the data folder, which is how a
 * second run is played. The loader and its data are reached through static instances, so these
 * tests share a collection and do not run in parallel with others in it.
 */
namespace Shell.Tests;

/// <summary>The boot scene's policy gate over two runs on the same data folder.</summary>
[Collection(ShellStatics.Name)]
public class LoaderTests
{
    /// <summary>
    /// The scene order matters: the loader falls back on the scene listed after the boot scene when
    /// its own target is missing.
    /// </summary>
    private static Loader Boot(ShellWorld w, float delay = 2)
    {
        w.WriteScenes(("Boot", SceneJson.Boot(delay)), ("Next", SceneJson.Marker("next")));
        w.Engine.LoadScene("Boot");
        w.Step();
        return Loader.instance!;
    }

    /// <summary>
    /// The file name is built from the reflection name of the nested data class, so renaming that
    /// class breaks this path.
    /// </summary>
    private static string SavedText(ShellWorld w) => System.IO.File.ReadAllText(Path.Combine(w.DataFolder, "(Loader+Data).ea"));

    [Fact]
    public void A_first_run_keeps_the_popup_until_accept_then_loads_the_next_scene_after_the_delay()
    {
        using var w = new ShellWorld();
        var loader = Boot(w);
        var bar = loader.loadingPanel!;
        Assert.True(loader.policyPopup!.ActiveSelf);
        // Five times the delay, to show that the countdown does not begin before the policy is
        // accepted.
        w.Run(10);
        Assert.True(loader.policyPopup.ActiveSelf);
        Assert.False(bar.Object.ActiveSelf);
        Assert.Equal("Boot", Scenes.Active.Name);

        loader.acceptPolicyBtn!.onClick.Invoke();
        Assert.False(loader.policyPopup.ActiveSelf);
        Assert.True(Loader.Data.instance.isPolicyAccepted);
        // Accepting changes only the object in memory; the file still holds the old value until
        // the engine quits.
        Assert.Contains("\"isPolicyAccepted\":false", SavedText(w));

        w.Run(1.9f);
        Assert.False(bar.Object.ActiveSelf);
        // Now 2.1 seconds after accepting, just past the delay of 2.
        w.Run(0.2f);
        Assert.True(bar.Object.ActiveSelf);
        w.StepUntil(() => Scenes.Active.Name == "Next");
        Assert.NotNull(SceneObject.Find("next"));
        // The loader outlives its own scene, so code in later scenes can still reach it.
        Assert.True(loader.IsAlive() && loader.Object.IsPersistent);
        Assert.Same(loader, Loader.instance);
    }

    [Fact]
    public void Acceptance_reaches_storage_at_quit_and_the_next_run_goes_straight_through()
    {
        using var w = new ShellWorld();
        Boot(w).acceptPolicyBtn!.onClick.Invoke();
        // Quits the engine, which writes the data, and starts another on the same folder.
        w.Restart();
        Assert.Contains("\"isPolicyAccepted\":true", SavedText(w));

        var loader = Boot(w, delay: 0.5f);
        Assert.False(loader.policyPopup!.ActiveSelf);
        w.Run(0.4f);
        Assert.Equal("Boot", Scenes.Active.Name);
        Assert.False(loader.loadingPanel!.Object.ActiveSelf);
        // The runs add up to 0.55 seconds, just past the delay of 0.5, with no click in this run.
        w.Run(0.15f);
        Assert.True(loader.loadingPanel.Object.ActiveSelf);
        w.StepUntil(() => Scenes.Active.Name == "Next");
    }

    [Fact]
    public void The_policy_button_opens_the_shipped_page_each_time_and_changes_nothing_else()
    {
        using var w = new ShellWorld();
        var loader = Boot(w);
        loader.policyBtn!.onClick.Invoke();
        loader.policyBtn.onClick.Invoke();
        // The default address is relative and resolves to a page in the resource folder, opened as
        // a file address.
        var page = new Uri(Path.Combine(w.ResourceFolder, "policy", "privacy.html")).AbsoluteUri;
        Assert.Equal([page, page], w.OpenedAddresses);
        Assert.True(loader.policyPopup!.ActiveSelf);
        Assert.False(Loader.Data.instance.isPolicyAccepted);
    }

    /// <summary>
    /// Both a web address and a file address count as absolute, so neither is joined to the
    /// resource folder.
    /// </summary>
    [Theory]
    [InlineData("https://tunara.example/privacy", "https://tunara.example/privacy")]
    [InlineData("file:///opt/tunara/privacy.html", "file:///opt/tunara/privacy.html")]
    public void An_absolute_policy_address_is_opened_as_written(string policyUrl, string opened)
    {
        using var w = new ShellWorld();
        var loader = Boot(w);
        loader.policyUrl = policyUrl;
        loader.policyBtn!.onClick.Invoke();
        Assert.Equal([opened], w.OpenedAddresses);
    }

    [Fact]
    public void With_no_delay_the_load_starts_in_a_later_frame_and_only_once()
    {
        using var w = new ShellWorld();
        // The first run is there only to save the acceptance, so that the second starts its load
        // without a click.
        Boot(w).acceptPolicyBtn!.onClick.Invoke();
        w.Restart();
        w.WriteScenes(("Boot", SceneJson.Boot(delay: 0)), ("Next", SceneJson.Marker("next")));
        w.Engine.LoadScene("Boot");
        var loader = Loader.instance!;
        // The first frame starts the loader but must not show the bar yet, even with a delay of 0.
        w.Engine.Step(0);
        Assert.False(loader.loadingPanel!.Object.ActiveSelf);
        // A second accept (the popup could be shown again by a scene) must not start a second load.
        loader.acceptPolicyBtn!.onClick.Invoke();
        w.Step();
        Assert.True(loader.loadingPanel.Object.ActiveSelf);
        // One load: the bar's routine and its full-bar hold.
        Assert.Equal(2, w.Engine.LiveRoutineCount);
        w.StepUntil(() => Scenes.Active.Name == "Next");
    }

    [Fact]
    public void A_scene_name_missing_from_the_list_loads_the_scene_after_the_boot_scene_with_a_warning()
    {
        using var w = new ShellWorld();
        w.WriteScenes(("Boot", SceneJson.Boot(delay: 0, next: "Missing")), ("Next", SceneJson.Marker("next")));
        w.Engine.LoadScene("Boot");
        w.Step();
        Loader.instance!.acceptPolicyBtn!.onClick.Invoke();
        w.StepUntil(() => Scenes.Active.Name == "Next");
        // The whole list is compared, so the fallback must warn exactly once.
        Assert.Equal(["Loader: the scene 'Missing' is not in the scene list; loading 'Next', the scene after the boot scene, instead."], w.Log.Of(LogLevel.Warning));
    }

    [Fact]
    public void Destruct_empties_the_instance_and_drops_the_pending_load()
    {
        using var w = new ShellWorld();
        var loader = Boot(w);
        loader.acceptPolicyBtn!.onClick.Invoke();
        loader.Destruct();
        Assert.Null(Loader.instance);
        Assert.False(loader.IsAlive());
        // Longer than the delay of 2 seconds, so a load still pending would have replaced the boot
        // scene by now.
        w.Run(3);
        Assert.Equal("Boot", Scenes.Active.Name);
    }

    [Fact]
    public void Of_two_loaders_the_last_created_is_the_instance_and_both_survive_scene_loads()
    {
        using var w = new ShellWorld();
        var first = Boot(w);
        // Made in code with none of its fields set, which is why the error about policyPopup is
        // expected below. Even so it takes over the static instance as soon as it is added.
        var second = new SceneObject("Second").AddComponent<Loader>();
        Assert.Same(second, Loader.instance);
        Scenes.Load("Next");
        w.Step();
        Assert.True(first.IsAlive() && second.IsAlive());
        Assert.True(first.Object.IsPersistent && second.Object.IsPersistent);
        Assert.Contains(w.Log.Of(LogLevel.Error), m => m.Contains("Loader on 'Second' needs policyPopup"));
    }

    [Fact]
    public void The_delay_before_the_load_counts_real_time_whatever_the_time_scale()
    {
        using var w = new ShellWorld();
        var loader = Boot(w);
        // At this scale 2.1 real seconds are only 0.525 scaled ones, so a delay in scaled time
        // would leave the bar hidden at the last check.
        Time.Scale = 0.25f;
        loader.acceptPolicyBtn!.onClick.Invoke();
        w.Run(1.9f);
        Assert.False(loader.loadingPanel!.Object.ActiveSelf);
        w.Run(0.2f);
        Assert.True(loader.loadingPanel.Object.ActiveSelf);
    }
}
