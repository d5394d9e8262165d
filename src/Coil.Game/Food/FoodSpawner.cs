using System.Numerics;
using Coil.Engine.Diagnostics;
using Coil.Engine.Entities;
using Coil.Engine.Maths;
using Coil.Engine.Physics;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Flow;
using Coil.Game.Motion;
using Coil.Game.Snakes;

namespace Coil.Game.Food;

/// <summary>Layout of the next food batch.</summary>
public enum FoodSpawnType
{
    /// <summary>The arcade and team field.</summary>
    Normal = 0,
    /// <summary>The duel field.</summary>
    DuelMode = 1,
}

/// <summary>Owns the food template, the food materials and the layout flags, and lays a batch of
/// ambient food at the first physics step after a wipe was requested.</summary>
public sealed class FoodSpawner : SceneComponent
{
    /// <summary>Items in a duel batch.</summary>
    public const int DuelFoodQuantity = 60;

    /// <summary>Batches of ambient food the field holds at most: what the first game after the menu starts on.</summary>
    public const int MaxAmbientBatches = 2;

    /// <summary>Scale of a normal item is worth this many points per unit of scale over the field radius.</summary>
    private const float NormalValuePerScale = 5f / GameConstants.FIELD_SCALE;

    /// <summary>The spawner; set by the first spawner created (the scene set-up clears it for a new scene).</summary>
    public static FoodSpawner Instance = null!;

    public FoodSpawnType foodSpawnType = FoodSpawnType.Normal;
    /// <summary>The layout in force before the last switch; a reset compares it with <see cref="foodSpawnType"/>.</summary>
    public FoodSpawnType lastFoodSpawnType = FoodSpawnType.Normal;
    public float minFoodSize = 2f;
    public float maxFoodSize = 6f;
    public int foodQuantity = 800;
    /// <summary>The template every food item is instantiated from.</summary>
    public Entity foodEntity;
    /// <summary>A reset of the existing food is requested; consumed by the removal system.</summary>
    public bool isReset;
    /// <summary>A new batch is requested; consumed at the next physics step.</summary>
    public bool isWiped = true;
    public Material[] foodMats = DefaultMaterials();
    public MeshKind foodMesh = MeshKind.Dot;
    /// <summary>The world point under the screen's bottom-right corner: x and -z are the duel field's half-extents.</summary>
    public Vector3 duelModeSpawnSize;
    /// <summary>The camera the duel field is measured through.</summary>
    public OrthographicCamera? mainCamera;
    /// <summary>What a normal batch item and a replacement are worth in a custom match; null keeps the
    /// rule's value (worth nothing with the default sizes).</summary>
    public int? ambientFoodPoints;
    /// <summary>The next reset drops every item instead of moving the ambient ones; consumed with it.</summary>
    public bool wipeAllOnReset;

    public override void Awake()
    {
        Instance ??= this;
        foodEntity = BuildTemplate(World, foodMesh);
        mainCamera ??= scene.FindComponent<CameraComponent>()?.camera;
        RecomputeDuelModeSpawnSize();
    }

    /// <summary>Measures the duel field through the main camera where it stands now; the duel set-up
    /// calls it after framing the field.</summary>
    public void RecomputeDuelModeSpawnSize()
    {
        if (mainCamera is null)
            return;
        duelModeSpawnSize = mainCamera.ScreenToWorldPoint(new Vector3(mainCamera.screenWidth, 0, mainCamera.screenHeight));
        // The head systems keep duel snakes inside the same rectangle.
        FieldBounds.DuelCorner = duelModeSpawnSize;
    }

    public override void FixedUpdate()
    {
        if (!isWiped)
            return;
        isWiped = false;
        int quantity = foodSpawnType == FoodSpawnType.DuelMode ? DuelFoodQuantity : foodQuantity;
        // A reset that keeps the layout moves the food already there and lays a batch on top, so the
        // first game after the menu starts on two batches. Game after game that would grow the field by
        // a batch each time, without end: the field holds at most MaxAmbientBatches. A batch laid ahead
        // of a wiping reset is wiped with the rest: whole.
        bool wipePending = isReset && foodSpawnType != lastFoodSpawnType;
        int count = wipePending ? quantity : Math.Clamp(quantity * MaxAmbientBatches - AmbientFoodCount(), 0, quantity);
        if (foodSpawnType == FoodSpawnType.DuelMode)
            SpawnDuelBatch(count);
        else
            SpawnNormalBatch(count);
        // While a reset is pending its pass must still see the layout in force before the switch;
        // otherwise a batch laid ahead of the pass would hide the change and the old food would
        // be moved instead of wiped. The wipe requests a new batch, which then records the type.
        if (!isReset)
            lastFoodSpawnType = foodSpawnType;
    }

    public void SwitchToNormalModeAndReset() => SwitchAndReset(FoodSpawnType.Normal);

    public void SwitchToDuelModeAndReset() => SwitchAndReset(FoodSpawnType.DuelMode);

    private void SwitchAndReset(FoodSpawnType type)
    {
        lastFoodSpawnType = foodSpawnType;
        foodSpawnType = type;
        isReset = true;
        isWiped = true;
    }

    /// <summary>A fresh field: every item goes at the next reset and one normal batch is laid.</summary>
    public void WipeAllAndReset()
    {
        SwitchToNormalModeAndReset();
        wipeAllOnReset = true;
    }

    public Entity GetFoodEntity() => foodEntity;

    /// <summary>Items that are replaced when eaten or moved by a reset: the batches' food, not dead bodies'.</summary>
    private int AmbientFoodCount()
    {
        var world = World;
        int count = 0;
        foreach (var e in world.Query<FoodData>())
        {
            if (world.Get<FoodData>(e).isNewSpawn)
                count++;
        }
        return count;
    }

    private void SpawnNormalBatch(int count)
    {
        var random = RandomSource.Shared;
        for (int i = 0; i < count; i++)
        {
            float r1 = random.Range(0f, FieldBounds.Radius);
            float r2 = random.Range(0f, FieldBounds.Radius);
            float scale = random.Range(minFoodSize, maxFoodSize);
            var position = new Vector3(MathF.Sin(i) * r1, 0f, MathF.Cos(i) * r2);
            CreateItem(position, scale, ambientFoodPoints ?? (int)(scale * NormalValuePerScale));
        }
    }

    private void SpawnDuelBatch(int count)
    {
        var random = RandomSource.Shared;
        float x = duelModeSpawnSize.X, z = duelModeSpawnSize.Z;
        for (int i = 0; i < count; i++)
        {
            float px = random.Range(-x, x);
            float pz = random.Range(-z, z);
            float scale = random.Range(minFoodSize, maxFoodSize * 0.25f);
            CreateItem(new Vector3(px, 0f, pz), scale, (int)(scale * 0.005f));
        }
    }

    private void CreateItem(Vector3 position, float scale, int value)
    {
        var world = World;
        var item = world.Instantiate(foodEntity);
        world.Get<Position>(item).Value = position;
        world.Set(item, new RenderMesh { mesh = foodMesh, material = PickMaterial(foodMats) });
        SetScale(world, item, scale);
        world.Set(item, new FoodData { foodValue = value, isNewSpawn = true });
        // Laid food lies still until it is pulled or eaten: the trigger stage keeps it out of the
        // per-frame gather. The stage is looked up here, as the scene's schedule may come after Awake.
        (_triggers ??= FoodResting.StageOf(scene))?.Rest(item);
    }

    private TriggerStage? _triggers;

    /// <summary>One of <paramref name="materials"/>, drawn uniformly.</summary>
    internal static Material PickMaterial(Material[] materials)
    {
        if (materials.Length == 0)
        {
            // Scene content without food colours: fall back to ours rather than fail every batch.
            if (!_warnedNoMaterials)
                Log.Warn("No food materials are set; using the default food colours");
            _warnedNoMaterials = true;
            materials = Fallback;
        }
        return materials[RandomSource.Shared.Range(0, materials.Length)];
    }

    private static readonly Material[] Fallback = DefaultMaterials();
    private static bool _warnedNoMaterials;

    /// <summary>Sets a food item's uniform scale and fits its trigger to it.</summary>
    internal static void SetScale(EntityWorld world, Entity item, float scale)
    {
        world.Set(item, new Scale { Value = new Vector3(scale) });
        world.Get<SphereCollider>(item).radius = scale * 0.5f;
    }

    /// <summary>The food template: a soft dot with a trigger that only others look for.</summary>
    public static Entity BuildTemplate(EntityWorld world, MeshKind mesh)
    {
        var food = world.Create();
        world.Add(food, new Position());
        world.Add(food, new Scale { Value = Vector3.One });
        world.Add(food, new SphereCollider { radius = 0.5f, category = ColliderCategories.Food, mask = 0 });
        world.Add(food, new FoodData());
        world.Add(food, new DestroyFoodData());
        world.Add(food, new RenderMesh { mesh = mesh });
        world.MarkPrefab(food);
        return food;
    }

    /// <summary>Bright colours that glow on the dark field.</summary>
    public static Material[] DefaultMaterials() =>
    [
        new("food amber", MaterialKind.Translucent, new Color4(1f, 0.78f, 0.25f, 0.9f)),
        new("food lime", MaterialKind.Translucent, new Color4(0.62f, 1f, 0.3f, 0.9f)),
        new("food cyan", MaterialKind.Translucent, new Color4(0.3f, 0.95f, 1f, 0.9f)),
        new("food rose", MaterialKind.Translucent, new Color4(1f, 0.42f, 0.7f, 0.9f)),
        new("food violet", MaterialKind.Translucent, new Color4(0.72f, 0.5f, 1f, 0.9f)),
        new("food white", MaterialKind.Solid, new Color4(0.96f, 0.97f, 1f, 1f)),
    ];
}
