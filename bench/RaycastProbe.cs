using System.Numerics;
using Tunara.Platform;

namespace Tunara.Bench;

/// <summary>The four lane probes of a frame: three short rays each, with their debug lines, against colliders on every note.</summary>
internal static class RaycastProbe
{
    public static string Label => ", 4 lanes × 3 probe rays against 1000 box colliders";

    public static Action Create()
    {
        var notes = SceneObject.Find("notes") ?? throw new InvalidOperationException("the bench scene has no 'notes' object");
        foreach (var child in notes.Transform.Children)
            child.Object.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
        return static () =>
        {
            for (int lane = 0; lane < 4; lane++)
            {
                var target = new Vector2(lane, 4);
                for (int i = 0; i < 3; i++)
                {
                    var origin = new Vector2(target.X - 2, target.Y + (i == 0 ? 0 : i == 1 ? -1.7f : 1.7f));
                    DebugDraw.Line(new Vector3(origin, 0), new Vector3(origin.X + 4, origin.Y, 0), Color.White);
                    if (Physics2D.Raycast(origin, Vector2.UnitX, 4))
                        break;
                }
            }
        };
    }
}
