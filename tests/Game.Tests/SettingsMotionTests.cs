using Tunara.Platform;

namespace Game.Tests;

/// <summary>Reduced motion on the shipped home scene: what stands still, what appears at once, and that it lifts again.</summary>
[Collection(GameStatics.Name)]
public class SettingsMotionTests
{
    private static Animator AnimatorOf(SceneObject o) => o.GetComponent<Animator>()!;

    private static SceneObject Find(string name) =>
        Scenes.Active.Roots.Select(r => Walk(r, name)).FirstOrDefault(o => o is not null) ?? throw new InvalidOperationException(name);

    private static SceneObject? Walk(SceneObject o, string name)
    {
        if (o.Name == name)
            return o;
        foreach (var c in o.Transform.Children)
        {
            if (Walk(c.Object, name) is { } found)
                return found;
        }
        return null;
    }

    private static void Set(bool reduce)
    {
        PlayerSettings.instance.reduceMotion = reduce;
        PlayerSettings.Commit();
    }

    [Fact]
    public void Reduced_motion_stills_the_dancers_and_the_breathing_start_button_and_shows_panels_at_once()
    {
        using var g = new ShippedGame();
        var pim = AnimatorOf(Find("Pim"));
        var start = AnimatorOf(Find("Start"));
        var restScale = start.Transform.LocalScale;
        Set(true);
        g.Step();
        Assert.False(pim.Enabled);
        Assert.False(start.Enabled);
        g.PlayWeek(0);
        for (int i = 0; i < 30; i++)
            g.Step();
        // A week makes them dance; they stay still.
        Assert.False(pim.Enabled);
        Assert.False(AnimatorOf(Find("Tova")).Enabled);

        // A panel that fades in is whole in the frame after it opens.
        g.Ui.ShowNextWeek();
        g.Step();
        var panel = Find("NextWeekPanel").GetComponent<Image>()!;
        Assert.Equal(1f, panel.color.a, 3);

        Set(false);
        g.Step();
        Assert.True(pim.Enabled);
        Assert.True(start.Enabled);
        Assert.Equal(restScale, start.Transform.LocalScale);
    }
}
