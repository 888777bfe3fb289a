/*
 * Places objectives around a fixed camera and checks where the marker appears on screen, which
 * arrow it shows and what distance it prints. The nested scene sets up the camera, the player and
 * the marker's UI, and every test owns one and disposes it. Objectives are added after the marker
 * is already running, so the tests also cover how it finds them, loses them and moves on to the
 * next.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;
using Xunit;

namespace Pebblewick.Game.Tests.Mission;

public class ObjectiveMarkerTests
{
    private sealed class Scene : IDisposable
    {
        public readonly GameWorld World = new(4);
        public readonly SceneObject Player;
        public readonly ObjectiveMarker Marker;

        public Scene()
        {
            var cam = new SceneObject(World, "Main Camera", null) { Tag = Tags.MainCamera };
            cam.Transform.Position = new Vector3(0f, 2f, -4f);
            cam.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.PixelSize = new Vector2(1280f, 720f); });
            Player = new SceneObject(World, "Player", null) { Tag = Tags.Player };
            var ui = new SceneObject(World, "Marker", null);
            ui.AddComponent<RectTransform>();
            var arrow = new SceneObject(World, "Arrow", ui.Transform).AddComponent<Text>();
            var distance = new SceneObject(World, "Distance", ui.Transform).AddComponent<Text>();
            Marker = new SceneObject(World, "ObjectiveMarker", null).AddComponent<ObjectiveMarker>(m =>
            {
                m.Marker = ui.GetComponent<RectTransform>();
                m.Arrow = arrow;
                m.Distance = distance;
                // Without a height offset the marker points at the objective's own position, so
                // the expected screen values follow from the camera alone.
                m.HeightOffset = 0f;
                m.EdgeMargin = 50f;
            });
            World.StepFrames(2);
        }

        /// <summary>
        /// The PathTarget component is what makes the object an objective; it is added after the
        /// position is set, so it is never found at the origin.
        /// </summary>
        public SceneObject Target(Vector3 at, string name = "Objective")
        {
            var t = new SceneObject(World, name, null);
            t.Transform.Position = at;
            t.AddComponent<PathTarget>();
            return t;
        }

        public void Dispose() => World.Dispose();
    }

    // Camera at (0, 2, -4) looking along +Z over 1280 x 720; margin 50 px.
    [Theory]
    [InlineData(0f, 2f, 30f, false, ObjectiveMarker.Down, "30 m")]    // straight ahead: over the target
    [InlineData(60f, 2f, 10f, true, ObjectiveMarker.Right, "61 m")]   // far to the right
    [InlineData(-60f, 2f, 10f, true, ObjectiveMarker.Left, "61 m")]   // far to the left
    [InlineData(0f, 200f, 10f, true, ObjectiveMarker.Up, "200 m")]    // high above
    [InlineData(-3f, 2f, -40f, true, ObjectiveMarker.Left, "40 m")]   // behind, a little to the left: turn left
    [InlineData(3f, 2f, -40f, true, ObjectiveMarker.Right, "40 m")]   // behind, a little to the right
    public void TheMarkerSitsOverTheObjectiveOrAtTheEdgeTowardIt(float x, float y, float z, bool edge, string arrow, string distance)
    {
        using var s = new Scene();
        s.Target(new Vector3(x, y, z));
        s.World.StepSeconds(0.6f); // past the next look for an objective
        var m = s.Marker;
        Assert.True(m.Showing);
        Assert.Equal(edge, m.AtEdge);
        Assert.Equal(arrow, m.Arrow!.Value);
        // Distance is measured from the player at the origin, not from the camera: for (60, 2, 10)
        // it is the root of 3704, about 60.9, shown as 61 m.
        Assert.Equal(distance, m.Distance!.Value);
        var p = m.ScreenPosition;
        // The margin of 50 leaves x from 50 to 1230 and y from 50 to 670; the extra 0.1 absorbs
        // rounding.
        Assert.InRange(p.X, 49.9f, 1230.1f);
        Assert.InRange(p.Y, 49.9f, 670.1f);
        // A target at x 0 lies on the camera's axis, so it lands in the middle of the 1280 px
        // width. In the last branch an objective high above gives y 50, so screen y grows
        // downward.
        if (!edge) Assert.Equal(640f, p.X, 1f);
        else if (arrow == ObjectiveMarker.Right) Assert.Equal(1230f, p.X, 0.1f);
        else if (arrow == ObjectiveMarker.Left) Assert.Equal(50f, p.X, 0.1f);
        else Assert.Equal(50f, p.Y, 0.1f);
        Assert.Equal(p, m.Marker!.AnchoredPosition);
    }

    [Fact]
    public void TheMarkerHidesWithoutAnObjectiveOrAtItAndFollowsTheNextOne()
    {
        using var s = new Scene();
        Assert.False(s.Marker.Showing);

        var first = s.Target(new Vector3(0f, 0f, 1.5f), "First");
        s.World.StepSeconds(0.6f);
        // At 1.5 m the marker hides even though an objective exists, so being close counts as
        // having arrived.
        Assert.False(s.Marker.Showing); // the player stands at it

        first.Transform.Position = new Vector3(0f, 0f, 12f);
        // Two frames suffice, since the marker already holds this target and only has to notice
        // the distance.
        s.World.StepFrames(2);
        Assert.True(s.Marker.Showing);
        Assert.Equal("12 m", s.Marker.Distance!.Value);

        // The level moves on: its target goes inactive and the next level's appears.
        first.SetActive(false);
        var second = s.Target(new Vector3(0f, 0f, 25f), "Second");
        // Also only two frames, far less than the 0.6 s waited above: losing its target makes the
        // marker look for another without that wait.
        s.World.StepFrames(2);
        Assert.Same(second.Transform, s.Marker.Target);
        Assert.Equal("25 m", s.Marker.Distance!.Value);
    }
}
