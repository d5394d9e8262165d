/*
 * Tests that building a scene replaces the static state left by the scene before it. ManagerSlots
 * uses reflection to collect the writable static fields that hold scene components, and two tests
 * walk that list: one expects the slots to name the second scene, the other expects them to be
 * null after a reset. The remaining test covers sizes and counts that a scaled arena changes. The
 * statics are shared by the whole process, so the order of the builds inside each test matters.
 */
using System.Reflection;
using Coil.Engine.Persistence;
using Coil.Engine.Scene;
using Coil.Game.Appearance;
using Coil.Game.Flow;
using Coil.Game.Food;
using Coil.Game.Motion;
using Coil.Game.SceneSetup;
using Coil.Game.Services;
using Coil.Game.Snakes;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.SceneSetup;

public class SceneStaticsTests
{
    /// <summary>Every static field of the game that holds a scene component: the managers' slots,
    /// found by reflection so that a new manager's slot is covered without being listed here.</summary>
    private static List<FieldInfo> ManagerSlots()
    {
        var slots = new List<FieldInfo>();
        foreach (var type in typeof(ArenaSceneBuilder).Assembly.GetTypes())
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants and readonly fields are left out because a reset could not assign
                // them. Fields typed as a class derived from SceneComponent count as well.
                if (typeof(SceneComponent).IsAssignableFrom(field.FieldType) && !field.IsLiteral && !field.IsInitOnly)
                    slots.Add(field);
            }
        }
        // The reflection must see the slots the game is known to have, or the checks below prove nothing.
        Assert.Contains(slots, f => f.DeclaringType == typeof(SnakeSpawner) && f.Name == nameof(SnakeSpawner.Instance));
        Assert.Contains(slots, f => f.DeclaringType == typeof(FoodSpawner) && f.Name == nameof(FoodSpawner.Instance));
        Assert.Contains(slots, f => f.DeclaringType == typeof(GameManager) && f.Name == nameof(GameManager.instance));
        return slots;
    }

    private static string Name(FieldInfo field) => field.DeclaringType!.Name + "." + field.Name;

    [Fact]
    public void A_bench_scaled_arena_leaves_the_next_scene_the_game_s_own_field_and_table()
    {
        var scaled = ArenaSceneBuilder.Build(new SceneOptions { Seed = 3, DataFolder = TestArena.NewDataFolder(), ArenaScale = 4 });
        // ArenaScale multiplies the area, so the radius grows by its square root: scale 4 gives
        // twice the radius but four times the snakes and population.
        Assert.Equal(2 * GameConstants.FIELD_SCALE, FieldBounds.Radius);
        Assert.Equal(4 * GameConstants.TOTAL_SNAKES, scaled.Spawner.snakes.Length);
        Assert.Equal(4 * ArenaSceneBuilder.PopulationCap, scaled.Population.MaxPopulation);

        // Built second and without a scale, so a radius left over from the scaled scene would show
        // here.
        var normal = TestArena.Build(seed: 3);
        Assert.Equal(GameConstants.FIELD_SCALE, FieldBounds.Radius);
        Assert.Equal(GameConstants.TOTAL_SNAKES, normal.Spawner.snakes.Length);
        Assert.Equal(ArenaSceneBuilder.PopulationCap, normal.Population.MaxPopulation);
        Assert.Equal(1, normal.Population.spawnsPerPause);
        Assert.Equal(scaled.Food.foodQuantity / 4, normal.Food.foodQuantity);
    }

    [Fact]
    public void After_a_second_build_every_static_names_the_second_scene()
    {
        var first = TestArena.Build(seed: 1);
        // Lets the first scene run, so that its own components are in use before the second build
        // takes over.
        first.RunFrames(3);
        var firstRegistry = SnakeEnvironment.Singleton;

        var store = PreferencesStore.InMemory();
        string folder = TestArena.NewDataFolder();
        var second = ArenaSceneBuilder.Build(new SceneOptions { Seed = 2, DataFolder = folder, Preferences = store });

        foreach (var slot in ManagerSlots())
        {
            var manager = (SceneComponent?)slot.GetValue(null);
            // Checked before the scene is compared, since an empty slot would otherwise end in a
            // null reference with no slot name.
            Assert.True(manager is not null, Name(slot) + " is empty after the second build");
            Assert.True(ReferenceEquals(manager.scene, second.Scene), Name(slot) + " still names the first scene's " + manager.GetType().Name);
        }
        Assert.NotSame(firstRegistry, SnakeEnvironment.Singleton);
        Assert.Same(store, Preferences.Store);
        // The folder is a plain string, which the slot scan passes over, so it is checked by name.
        Assert.Equal(folder, StorageManager.URL_ANDROID);
        Assert.Equal(second.Scene.FindComponent<FoodSpawner>()!.duelModeSpawnSize, FieldBounds.DuelCorner);
    }

    [Fact]
    public void The_reset_empties_every_manager_slot_in_one_place()
    {
        // Fills the slots first; otherwise finding them empty would prove nothing about the reset.
        TestArena.Build();
        // The reset is called on its own because a full build would fill the slots again.
        SceneStatics.ResetForNewScene(new SceneOptions { DataFolder = TestArena.NewDataFolder() });
        foreach (var slot in ManagerSlots())
            Assert.True(slot.GetValue(null) is null, Name(slot) + " is not cleared by SceneStatics.ResetForNewScene");
    }
}
