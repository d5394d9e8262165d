/*
 * Checks when food is laid, moved and wiped as the game changes mode. Two calls matter: the
 * spawner's FixedUpdate lays a batch, and DestroyFoodSystem carries out a pending reset by
 * removing or moving what is there. They share state on the spawner (isReset, isWiped,
 * foodSpawnType, lastFoodSpawnType) and the game manager's state, so tests set the game state
 * first, then request the reset, then run the two calls by hand. Either call can come first in a
 * frame, and several tests run both orders. The two helpers at the top hold the rules for a single
 * item of each kind of batch.
 */
using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Rendering;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Food;
using Coil.Game.Motion;
using Coil.Game.Snakes;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Food;

public class FoodSpawnerTests
{
    /// <summary>
    /// Holds only for items laid as a whole normal batch. Items moved by a reset have other sizes
    /// (1, 2, 3 or 4), so the arcade test checks those itself.
    /// </summary>
    private static void AssertNormalBatchItem(SystemsFixture f, Entity e)
    {
        var p = f.World.Get<Position>(e).Value;
        float s = f.World.Get<Scale>(e).Value.X;
        Assert.Equal(0f, p.Y);
        Assert.True(MathF.Abs(p.X) <= 1500f && MathF.Abs(p.Z) <= 1500f, $"{p}");
        // The field is a disc, so the square check above is not enough: (1400, 1400) passes it but
        // lies about 1980 from the centre. The factor 1.0001 leaves room for float rounding at the
        // rim.
        Assert.True(p.X * p.X + p.Z * p.Z <= 1500f * 1500f * 1.0001f, $"{p}");
        Assert.InRange(s, 2f, 6f);
        Assert.Equal(new Vector3(s), f.World.Get<Scale>(e).Value);
        // The collider radius is half the scale, so an item of scale 6 has radius 3. A change to
        // the scale has to reach the collider too.
        Assert.Equal(s * 0.5f, f.World.Get<SphereCollider>(e).radius);
        Assert.Equal(ColliderCategories.Food, f.World.Get<SphereCollider>(e).category);
        var data = f.World.Get<FoodData>(e);
        Assert.Equal(0, data.foodValue);
        Assert.True(data.isNewSpawn);
        Assert.False(data.shouldDestroy || data.absorbed || data.isAbsorbing);
        var render = f.World.Get<RenderMesh>(e);
        Assert.Equal(MeshKind.Dot, render.mesh);
        Assert.Contains(render.material!, f.Food.foodMats);
    }

    private static void AssertInDuelRectangle(SystemsFixture f, Entity e)
    {
        // The corner is the bottom right one, with X positive and Z negative. That is why the Z
        // range below runs from corner.Z up to -corner.Z.
        var corner = f.Food.duelModeSpawnSize;
        var p = f.World.Get<Position>(e).Value;
        Assert.InRange(p.X, -corner.X, corner.X);
        Assert.InRange(p.Z, corner.Z, -corner.Z);
        Assert.Equal(0f, p.Y);
    }

    [Fact]
    public void The_first_physics_step_of_a_fresh_scene_lays_800_items_in_the_disc()
    {
        var f = new SystemsFixture();
        Assert.True(f.Food.isWiped);
        // The food entity is a prefab and must not count as an item: FoodItems is still empty
        // after the first frame.
        Assert.True(f.World.IsPrefab(f.Food.GetFoodEntity()));
        // Frame 1 (1/60 s) runs no physics step; frame 2 runs the first.
        f.Arena.RunFrames(1);
        Assert.Empty(f.FoodItems());
        f.Arena.RunFrames(1);
        var items = f.FoodItems();
        Assert.Equal(800, items.Count);
        foreach (var e in items)
            AssertNormalBatchItem(f, e);
        // Laying a batch clears isWiped, which a fresh scene starts with set.
        Assert.False(f.Food.isWiped);
        // Every material is used: the draw spans the whole array.
        var used = new HashSet<Material>();
        foreach (var e in items)
            used.Add(f.World.Get<RenderMesh>(e).material!);
        Assert.Equal(f.Food.foodMats.Length, used.Count);
    }

    /// <summary>
    /// The field's half-width is the camera size times the aspect ratio: 60 * 1280 / 720 = 106.67.
    /// At size 80 it becomes 142.22, with a half-height of 80.
    /// </summary>
    [Fact]
    public void The_duel_field_is_measured_through_the_camera_and_handed_to_the_head_bounds()
    {
        var f = new SystemsFixture();
        var cam = f.Arena.Camera;
        // 1280 x 720 at size 60 over the origin: half-width 106.67, half-height 60; bottom-right corner.
        Assert.Equal(106.6667f, f.Food.duelModeSpawnSize.X, 3);
        Assert.Equal(-60f, f.Food.duelModeSpawnSize.Z, 3);
        cam.position = new Vector3(0, 50, 0);
        cam.orthographicSize = 80f;
        // The size is measured again by this explicit call after the camera changes, and the same
        // call must pass the result on to FieldBounds, which is compared below.
        f.Food.RecomputeDuelModeSpawnSize();
        Assert.Equal(new Vector3(80f * 1280f / 720f, 0, -80f), f.Food.duelModeSpawnSize);
        Assert.Equal(f.Food.duelModeSpawnSize, FieldBounds.DuelCorner);
    }

    [Fact]
    public void A_duel_set_up_wipes_all_food_without_replacement_and_the_next_step_lays_60_in_the_screen()
    {
        var f = new SystemsFixture();
        // Calling FixedUpdate directly lays the batch at once, without counting frames until a
        // physics step is due.
        f.Food.FixedUpdate();
        var before = f.FoodItems();
        Assert.Equal(800, before.Count);
        // The state is set before the reset is requested, so the pass below sees a duel that
        // follows a normal field and wipes it instead of moving it.
        f.Arena.GameManager.state = STATE.IN_DUEL;
        f.Food.SwitchToDuelModeAndReset();

        f.Run<DestroyFoodSystem>();
        Assert.Empty(f.FoodItems());
        Assert.True(f.Food.isWiped);
        // The request is used up by the pass while isWiped stays set, which lets the next step lay
        // a batch without starting another reset.
        Assert.False(f.Food.isReset);

        f.Food.FixedUpdate();
        var duel = f.FoodItems();
        Assert.Equal(60, duel.Count);
        foreach (var e in duel)
        {
            AssertInDuelRectangle(f, e);
            Assert.InRange(f.World.Get<Scale>(e).Value.X, 1.5f, 2f);
            Assert.Equal(0, f.World.Get<FoodData>(e).foodValue);
            Assert.True(f.World.Get<FoodData>(e).isNewSpawn);
        }
        Assert.Equal(FoodSpawnType.DuelMode, f.Food.lastFoodSpawnType);
    }

    [Fact]
    public void A_duel_batch_laid_before_the_reset_pass_is_wiped_too_and_laid_again()
    {
        var f = new SystemsFixture();
        f.Food.FixedUpdate();
        f.Arena.GameManager.state = STATE.IN_DUEL;
        f.Food.SwitchToDuelModeAndReset();
        // The physics step of the frame comes before the systems.
        f.Food.FixedUpdate();
        // 800 normal items still waiting for the pass plus the 60 duel items just laid. The pass
        // must take both groups, or the duel would start with leftovers.
        Assert.Equal(860, f.FoodItems().Count);
        f.Run<DestroyFoodSystem>();
        Assert.Empty(f.FoodItems());
        f.Food.FixedUpdate();
        Assert.Equal(60, f.FoodItems().Count);
        // A further step with no new reset must add nothing, so the count stays at 60.
        f.Food.FixedUpdate();
        Assert.Equal(60, f.FoodItems().Count);
    }

    /// <summary>A duel that ended, the way back to the menu (the type goes back to normal, no reset).</summary>
    private static SystemsFixture AfterDuelInMenu(out List<Entity> duelFood)
    {
        var f = new SystemsFixture();
        f.Food.FixedUpdate();
        f.Arena.GameManager.state = STATE.IN_DUEL;
        f.Food.SwitchToDuelModeAndReset();
        f.Run<DestroyFoodSystem>();
        f.Food.FixedUpdate();
        f.Arena.GameManager.state = STATE.IN_MENU;
        // Only the type changes, with no reset asked for. The step and the pass that follow must
        // therefore leave the 60 duel items in place, as the count at the end confirms.
        f.Food.foodSpawnType = FoodSpawnType.Normal;
        f.Food.FixedUpdate();
        f.Run<DestroyFoodSystem>();
        duelFood = f.FoodItems();
        Assert.Equal(60, duelFood.Count);
        return f;
    }

    /// <summary>
    /// The two cases run the frame's physics step before or after the reset pass. Both must end
    /// with 800 items, so a batch laid early may not be counted twice.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_a_duel_through_the_menu_into_a_team_game_the_duel_food_is_wiped_and_800_laid(bool stepBeforePass)
    {
        var f = AfterDuelInMenu(out var duelFood);
        f.Arena.GameManager.state = STATE.TEAM2X2;
        // The two flags are set by hand here, not through SwitchToNormalModeAndReset. In a team
        // game this wipes the duel food, while the arcade test below sees it moved.
        f.Food.isReset = true;
        f.Food.isWiped = true;
        if (stepBeforePass)
            f.Food.FixedUpdate();
        f.Run<DestroyFoodSystem>();
        f.Food.FixedUpdate();
        // The second pass has no request left to act on, so it must not touch the batch just laid.
        f.Run<DestroyFoodSystem>();

        var items = f.FoodItems();
        Assert.Equal(800, items.Count);
        Assert.All(duelFood, e => Assert.False(f.World.Exists(e)));
        foreach (var e in items)
            AssertNormalBatchItem(f, e);
    }

    [Fact]
    public void From_a_duel_through_the_menu_into_an_arcade_game_each_duel_item_moves_to_the_disc_and_a_whole_batch_is_added()
    {
        var f = AfterDuelInMenu(out var duelFood);
        f.Arena.GameManager.state = STATE.IN_GAME;
        f.Food.SwitchToNormalModeAndReset();
        Assert.Equal(FoodSpawnType.Normal, f.Food.lastFoodSpawnType);
        f.Run<DestroyFoodSystem>();

        var moved = f.FoodItems();
        Assert.Equal(60, moved.Count);
        // Moving means replacing: the old entities are gone and 60 new ones stand in the disc, so
        // a handle kept from before the reset is no longer valid.
        Assert.All(duelFood, e => Assert.False(f.World.Exists(e)));
        int outsideScreen = 0;
        foreach (var e in moved)
        {
            var p = f.World.Get<Position>(e).Value;
            float s = f.World.Get<Scale>(e).Value.X;
            Assert.True(p.X * p.X + p.Z * p.Z <= 1500f * 1500f * 1.0001f);
            // Replacements take whole sizes from 1 to 4, unlike the 2 to 6 range of a laid batch.
            Assert.Contains(s, new[] { 1f, 2f, 3f, 4f });
            // corner.Z is negative, so it is negated to compare with a distance. The screen covers
            // about 213 by 120 units, some 0.4 % of the disc, so nearly all 60 should fall outside
            // it.
            if (MathF.Abs(p.X) > f.Food.duelModeSpawnSize.X || MathF.Abs(p.Z) > -f.Food.duelModeSpawnSize.Z)
                outsideScreen++;
        }
        // The screen is under 1 % of the disc: the replacements are not kept in the duel rectangle.
        Assert.True(outsideScreen > 50, $"{outsideScreen}");

        f.Food.FixedUpdate();
        // The 60 moved items plus a full batch of 800. The batch is added on top and is not cut
        // down to make up a total.
        Assert.Equal(860, f.FoodItems().Count);
        Assert.Equal(860, f.CountFood(d => d.isNewSpawn));
        Assert.All(moved, e => Assert.True(f.World.Exists(e)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_new_game_moves_the_ambient_food_adds_a_batch_up_to_two_and_drops_body_food(bool duel)
    {
        // Both modes first get one batch laid, so that the loop starts from a field that already
        // matches the mode.
        var f = new SystemsFixture();
        int batch = duel ? FoodSpawner.DuelFoodQuantity : f.Food.foodQuantity;
        if (duel)
        {
            f.Food.FixedUpdate();
            f.Arena.GameManager.state = STATE.IN_DUEL;
            f.Food.SwitchToDuelModeAndReset();
            f.Run<DestroyFoodSystem>();
        }
        else
        {
            f.Arena.GameManager.state = STATE.IN_GAME;
        }
        f.Food.FixedUpdate();
        Assert.Equal(batch, f.FoodItems().Count);

        for (int game = 0; game < 5; game++)
        {
            // Twelve non-ambient items are added before each new game. They must vanish with the
            // reset and not be replaced, or the totals below would grow by 12 a game.
            for (int i = 0; i < 12; i++)
                f.PlaceFood(new Vector3(i * 30, 0, 0), 20f, 40, ambient: false);
            var before = f.FoodItems();
            if (duel)
                f.Food.SwitchToDuelModeAndReset();
            else
                f.Food.SwitchToNormalModeAndReset();
            // Either order of the frame's physics step and the reset pass.
            if (game % 2 == 0)
                f.Food.FixedUpdate();
            f.Run<DestroyFoodSystem>();
            f.Food.FixedUpdate();

            // The first new game adds a whole batch on top of the moved one; later games add none.
            int expected = batch * FoodSpawner.MaxAmbientBatches;
            // Two batches are the ceiling: 1600 items in the arcade case and 120 in the duel case,
            // the same after the first new game as after the fifth.
            Assert.Equal(expected, f.FoodItems().Count);
            Assert.Equal(expected, f.CountFood(d => d.isNewSpawn && !d.shouldDestroy));
            // Every item was moved, none kept where it lay.
            Assert.All(before, e => Assert.False(f.World.Exists(e)));
        }
    }

    [Fact]
    public void A_new_scene_gets_its_own_spawner()
    {
        var first = new SystemsFixture();
        // Taken before the second fixture is built, so the comparison holds even if Food reads a
        // shared instance.
        var firstSpawner = first.Food;
        var second = new SystemsFixture(seed: 2);
        Assert.NotSame(firstSpawner, second.Food);
        Assert.Same(second.Arena.Scene, second.Food.scene);
    }
}
