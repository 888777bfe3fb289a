using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Engine.Tests.UI;

/// <summary>Builds small canvases at a 1:1 scale (screen = reference) for layout and routing tests.</summary>
internal static class UITestKit
{
    public static Canvas MakeCanvas(GameWorld w, int sortOrder = 0, string name = "Canvas")
    {
        w.GetSystem<UISystem>().ScreenSize = new Vector2(1920f, 1080f);
        var o = new SceneObject(w, name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A child element with a top-left pivot at an absolute position (canvas units).</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(parent.World, name, parent.Transform);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    public static Button MakeButton(SceneObject parent, string name, float x, float y, float w = 200f, float h = 80f)
    {
        var o = Box(parent, name, x, y, w, h);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>Presses and releases the pointer at a point over two frames.</summary>
    public static void Click(GameWorld w, Vector2 at)
    {
        var ui = w.GetSystem<UISystem>();
        ui.SubmitPointer(at, true);
        w.Step(1f / 60f);
        ui.SubmitPointer(at, false);
        w.Step(1f / 60f);
    }
}
