using System.Runtime.InteropServices;

namespace Tunara.Platform;

/// <summary>The UI as the renderer draws it: every visible graphic of every canvas, back to front.</summary>
public static class CanvasDrawList
{
    /// <summary>
    /// Lays the canvases out and lists their visible graphics in draw order: canvases by sorting order
    /// (equal orders by creation), within a canvas parents before children and earlier siblings first.
    /// The span is valid until the next call; the list behind it is reused, so a steady UI allocates nothing.
    /// </summary>
    public static ReadOnlySpan<UiDrawItem> Build(Engine engine)
    {
        var ui = engine.Ui;
        var items = ui.DrawItems;
        items.Clear();
        ui.LayoutForDraw();
        var canvases = ui.OrderedCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            float scale = canvas.ScaleFactor;
            var widgets = canvas.Widgets;
            for (int k = 0; k < widgets.Count; k++)
            {
                var g = widgets[k].Graphic;
                if (g is not null && g.IsActiveAndEnabled)
                    items.Add(new UiDrawItem(g, widgets[k].DrawnRect, scale * widgets[k].TextScale, canvas.sortingOrder));
            }
        }
        return CollectionsMarshal.AsSpan(items);
    }
}
