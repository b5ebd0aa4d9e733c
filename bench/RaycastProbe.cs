using System.Numerics;
using Tunara.Platform;

namespace Tunara.Bench;

/// <summary>
/// The four lane probes of a frame as the game makes them: up to three short rays per lane, each with
/// its debug line, stopping at the first ray that meets a note, against box colliders on every note.
/// </summary>
internal static class RaycastProbe
{
    private static long _rays, _probes;

    /// <summary>What the probes did, counted: rays cast per frame on average.</summary>
    public static string Label(int colliders) => _probes == 0 ? "" :
        $", 4 lanes probed per frame: {_rays / (double)_probes:0.##} rays cast per frame (of at most 12) against {colliders} box colliders";

    public static Action Create()
    {
        var notes = SceneObject.Find("notes") ?? throw new InvalidOperationException("the bench scene has no 'notes' object");
        foreach (var child in notes.Transform.Children)
            child.Object.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
        _rays = _probes = 0;
        return static () =>
        {
            _probes++;
            for (int lane = 0; lane < 4; lane++)
            {
                var target = new Vector2(lane, 4);
                for (int i = 0; i < 3; i++)
                {
                    var origin = new Vector2(target.X - 2, target.Y + (i == 0 ? 0 : i == 1 ? -1.7f : 1.7f));
                    DebugDraw.Line(new Vector3(origin, 0), new Vector3(origin.X + 4, origin.Y, 0), Color.White);
                    _rays++;
                    if (Physics2D.Raycast(origin, Vector2.UnitX, 4))
                        break;
                }
            }
        };
    }
}
