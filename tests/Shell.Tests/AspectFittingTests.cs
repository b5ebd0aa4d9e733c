/*
 * Checks two ways of fitting a camera to the window: choosing an orthographic size from a list of
 * aspect ratios, and moving a perspective camera along z. The window is resized in mid-test to
 * show that both react without another frame. The fitting class keeps a static instance, and the
 * shared test collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;

namespace Shell.Tests;

/// <summary>Camera fitting to the window's shape, at start and after resizes.</summary>
[Collection(ShellStatics.Name)]
public class AspectFittingTests
{
    /// <summary>
    /// In the second row 1:2 and 2:4 tie, so the first one's size 3 wins. An entry whose width is 0
    /// can be picked, but any entry after it replaces it: in the sixth row 0:5 is nearest to 0.1,
    /// yet 3:4 follows and gives 4. In the fifth row it is last and stays. An empty list gives size
    /// 0.
    /// </summary>
    public static TheoryData<float[], float, float> Choices => new()
    {
        // width, height, size per entry; screen aspect; the size applied
        { [9, 16, 5, 9, 19.5f, 6, 3, 4, 4], 1080f / 2340, 6 },
        { [1, 2, 3, 2, 4, 7], 0.6f, 3 },
        { [3, 4, 4, 9, 16, 5, 6, 8, 8], 9f / 16, 5 },
        { [0, 0, 9, 3, 4, 4], 0.1f, 4 },
        { [9, 16, 5, 0, 5, 9], 0.1f, 9 },
        { [9, 16, 5, 0, 5, 9, 3, 4, 4], 0.1f, 4 },
        { [], 0.5f, 0 },
    };

    /// <summary>
    /// Reads the numbers in threes: width, height, size.
    /// </summary>
    private static List<AspectFilter> Filters(float[] v) =>
        Enumerable.Range(0, v.Length / 3).Select(i => new AspectFilter(v[3 * i], v[3 * i + 1], v[3 * i + 2])).ToList();

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_nearest_aspect_wins_the_earlier_on_a_tie_and_a_zero_entry_gives_way_to_the_next(float[] entries, float screen, float size)
    {
        Assert.Equal(size, AspectRaito.Choose(Filters(entries), screen).orthoSize);
    }

    [Fact]
    public void The_camera_is_fitted_at_start_logged_and_refitted_when_the_window_changes_shape()
    {
        using var w = new ShellWorld(1080, 2340);
        var o = new SceneObject("Main Camera");
        var camera = o.AddComponent<Camera>();
        var fit = o.AddComponent<AspectRaito>();
        // Set before the first step, because the fit is made at start.
        fit.filters = Filters([9, 16, 5, 9, 19.5f, 6, 3, 4, 4]);
        Assert.Same(fit, AspectRaito.instance);
        w.Step();
        Assert.Equal(6, camera.orthographicSize);
        Assert.Equal(["Width: 9, Height: 19.5, Aspect: 0.46153846"], w.Log.Of(LogLevel.Info));

        w.Engine.Screen.Resize(1200, 1600);
        Assert.Equal(4, camera.orthographicSize);
        Assert.Equal("Width: 3, Height: 4, Aspect: 0.75", w.Log.Of(LogLevel.Info)[^1]);

        // Once destroyed, the component must no longer react to resizes, so the log stays at two
        // lines.
        SceneObject.Destroy(o);
        w.Engine.Screen.Resize(1080, 1920);
        Assert.Equal(2, w.Log.Of(LogLevel.Info).Count);
    }

    /// <summary>
    /// The design aspect is 960 / 1600 = 0.6 and the shift is the shortfall times the depth: 540 /
    /// 960 is 0.5625, so 0.0375 × 5 = 0.1875. A wider window gives no shift, and a negative depth
    /// reverses it.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 5, 0.1875f)]
    [InlineData(1000, 1000, 5, 0)]
    [InlineData(500, 1000, 5, 0.5f)]
    [InlineData(500, 1000, -5, -0.5f)]
    [InlineData(100, 1000, 5, 2.5f)]
    public void A_perspective_camera_backs_off_as_the_window_gets_narrower_than_the_design(int width, int height, float depth, float shift)
    {
        using var w = new ShellWorld(width, height);
        w.WriteScenes(("S", $$$$"""
            {"objects": [{"name": "Camera 3D", "transform": {"position": {"x": 1, "y": 2, "z": -10}}, "components": [
              {"type": "CameraAspect3D", "fields": {"width": 960, "height": 1600, "depth": {{{{depth.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}}}}]}]}
            """));
        w.Engine.LoadScene("S");
        var t = SceneObject.Find("Camera 3D")!.Transform;
        Assert.Equal(new Vector3(1, 2, -10 + shift), t.LocalPosition);

        // Back at exactly -10: the shift is taken from the starting position and does not add up
        // over resizes.
        w.Engine.Screen.Resize(2000, 1000);
        Assert.Equal(new Vector3(1, 2, -10), t.LocalPosition);
    }
}
