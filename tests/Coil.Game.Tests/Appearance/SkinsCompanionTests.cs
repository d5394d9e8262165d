/*
 * Checks the pieces around the skins screen: the orbiting model viewer, the order of the side
 * panels and the main menu's snake. The viewer tests build a bare scene and call LateUpdate by
 * hand, so one call stands for one frame, and a pointer event has to be raised before the call
 * that should see it. The panel test works through SkinsFixture, and the menu test runs a whole
 * arena frame by frame.
 */
using System.Numerics;
using Coil.Engine.Scene;
using Coil.Game.Appearance;
using Coil.Game.Tests.Flow;

namespace Coil.Game.Tests.Appearance;

public class SkinsCompanionTests
{
    private static (ObjectViewer viewer, SceneObject cam, SceneObject target) Viewer()
    {
        var scene = new GameScene();
        var target = scene.CreateObject("model");
        var cam = scene.CreateObject("camera");
        cam.position = new Vector3(0, 0, -10);
        var viewer = scene.CreateObject("viewer").AddComponent(new ObjectViewer { mainCam = cam, target = target });
        return (viewer, cam, target);
    }

    private static void AssertFacesTarget(SceneObject cam, SceneObject target, float distance)
    {
        Assert.Equal(distance, Vector3.Distance(cam.position, target.position), 3);
        // Forward is +Z turned by the camera's rotation. Both vectors have length one, so their
        // dot product is the cosine of the angle between them, and 0.9999 allows less than one
        // degree of error.
        var forward = Vector3.Transform(Vector3.UnitZ, cam.rotation);
        var toTarget = Vector3.Normalize(target.position - cam.position);
        Assert.True(Vector3.Dot(forward, toTarget) > 0.9999f, $"camera looks along {forward}, target lies along {toTarget}");
    }

    [Fact]
    public void Dragging_orbits_the_camera_round_the_model_at_the_armed_distance()
    {
        var (viewer, cam, target) = Viewer();
        target.position = new Vector3(1, 2, 3);
        cam.position = new Vector3(1, 2, -3);
        viewer.LateUpdate();
        Assert.Equal(new Vector3(1, 2, -3), cam.position);

        // Init arms the viewer with the distance it finds: z runs from -3 to 3, so 6. The
        // LateUpdate before it must leave the camera where it was.
        viewer.Init();
        Assert.Equal(6f, viewer.distance);
        viewer.pointer.RaisePointerDown(new Vector2(100, 100));
        viewer.LateUpdate();
        // The first held frame only remembers where the pointer is.
        Assert.Equal(new Vector3(1, 2, -3), cam.position);

        viewer.pointer.RaiseDrag(new Vector2(110, 100));
        viewer.LateUpdate();
        // The pointer went 10 to the right, so x becomes 250 * 10 * 0.02 = 50.
        Assert.Equal(250f * 10 * 0.02f, viewer.x, 3);
        Assert.Equal(0f, viewer.y);
        AssertFacesTarget(cam, target, 6f);
        Assert.True(cam.position.X < target.position.X, "a drag to the right swings the camera round to the model's left");

        viewer.pointer.RaiseDrag(new Vector2(110, 105));
        viewer.LateUpdate();
        // Moving the pointer up by 5 lowers y: -5 * 120 * 0.02 = -12.
        Assert.Equal(-5f * 120 * 0.02f, viewer.y, 3);
        AssertFacesTarget(cam, target, 6f);

        viewer.pointer.RaisePointerUp(new Vector2(110, 105));
        viewer.LateUpdate();
        Assert.Equal(Vector3.Zero, viewer.prevPos);
    }

    [Fact]
    public void Upside_down_the_sideways_drag_turns_the_other_way()
    {
        var (viewer, cam, target) = Viewer();
        viewer.Init();
        cam.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        viewer.LateUpdate();
        Assert.Equal(-1f, viewer.xsign);
        // With the model turned by the same half turn the sign is 1 again, so it follows how
        // camera and model lie to each other, not the camera alone.
        target.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        viewer.LateUpdate();
        Assert.Equal(1f, viewer.xsign);
    }

    [Fact]
    public void Each_side_of_the_skins_screen_comes_to_the_front_slot()
    {
        var f = new SkinsFixture();
        var panels = f.Screen.Panels;
        var parent = panels.skinPanel.parent!;
        // Two extra children guarantee that the parent has a slot 2, whatever else it holds.
        parent.AddChild("third");
        parent.AddChild("fourth");
        panels.maskActive();
        Assert.Equal(2, panels.maskPanel.GetSiblingIndex());
        panels.skinActive();
        Assert.Equal(2, panels.skinPanel.GetSiblingIndex());
    }

    [Fact]
    public void The_main_menu_snake_shows_the_pick_and_starts_swinging_segment_by_segment()
    {
        var arena = FlowFixture.Build();
        arena.RunFrames(1);
        var menu = arena.Ui.MainMenu;
        Assert.All(menu.SnakePreview, i => Assert.Equal(Palette.Default, i.color));
        Assert.Equal("Sprites/mask_default", menu.SnakeMask.sprite);
        // Keeps the largest X each segment reaches. It starts at zero, so a segment that never
        // began to swing within the 120 frames would fail the range check below.
        var farthest = new float[menu.SnakePreviewRects.Length];
        for (int frame = 0; frame < 120; frame++)
        {
            arena.RunFrames(1);
            for (int k = 0; k < farthest.Length; k++)
                farthest[k] = Math.Max(farthest[k], menu.SnakePreviewRects[k].anchoredPosition.X);
        }
        Assert.All(farthest, x => Assert.InRange(x, 8f, 9f));
    }
}
