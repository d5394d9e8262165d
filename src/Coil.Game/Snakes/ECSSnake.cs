using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Maths;
using Coil.Engine.Rendering;
using Coil.Engine.Scene;
using Coil.Game.Appearance;
using Coil.Game.Flow;
using Coil.Game.Motion;

namespace Coil.Game.Snakes;

/// <summary>One snake as the menus, the scoreboard and the spawner see it: name, points, team, kills,
/// speed settings and colour materials, and the handle of its head entity.</summary>
public sealed class ECSSnake
{
    public COLOR_MATERIAL_TYPE colorMaterialType;
    public int snakeId;
    public string snakeName;
    public float speed;
    public int points;
    public float speedMultiplier;
    /// <summary>Added to the camera's base size while this is the player's snake.</summary>
    public float referenceScale;
    public int pointsForScale;
    public float scaleOffset;
    /// <summary>Follow fraction of the body positions, copied into the head's headDiff.</summary>
    public float MOVlerpTime;
    /// <summary>Pieces the snake was created with.</summary>
    public int snakePieces;
    public bool sprinting;
    /// <summary>The head has been removed; the snake is dying.</summary>
    public bool isDestroyed;
    public bool isPlayerSnake;
    public Entity snakeHead;
    public Entity lastPiece;
    public Material?[] sprintMat = new Material?[3];
    public Material maskMat;
    // Room for three colours from the start: a reused object may need the list it left empty before.
    public List<Material> snakeMaterialColor = new(3);
    public List<Material> snakeMaterialSprintColor = new(3);
    /// <summary>The body turns into nothing when removed.</summary>
    public bool dontSpawnFood;
    /// <summary>The shared mask material stands in; the snake has no mask of its own.</summary>
    public bool defaultMask;
    public int teamId;
    public string team;
    /// <summary>Kills made while this is the player's snake.</summary>
    public int killerCounter;
    public ColorTemplate? colorTemplate;

    // Kept across reuse of this object for another bot: the glow array and the copies of colours
    // and mask it hands to its entities.
    private readonly Material?[] _ownSprintMat;
    private readonly List<Material> _ownMaterials = new(MaxOwnMaterials);
    private int _ownMaterialsUsed;
    /// <summary>For each owned material, the palette entry it was copied from (-1 for none) and whether it is the glow.</summary>
    private readonly List<(int index, bool glow)> _ownSources = new(MaxOwnMaterials);
    private readonly Material _ownMask;

    /// <summary>The spawner that made this object: it spawns the entities and keeps the head record.</summary>
    private readonly SnakeSpawner _spawner;

    // A bot copies at most three colours: solids or glows, never both.
    private const int MaxOwnMaterials = 3;

    public ECSSnake(int id, string name, int snakePoints, Vector3 spawnPos, ColorTemplate? colorTemp, string? mask, bool isPlayer, string? team, bool isBabySnake, SnakeSpawner spawner)
    {
        _spawner = spawner;
        _ownSprintMat = sprintMat;
        _ownMask = spawner.maskMat.Copy();
        Setup(id, name, snakePoints, spawnPos, colorTemp, mask, isPlayer, team, isBabySnake);
    }

    private ECSSnake(SnakeSpawner spawner, Material mask)
    {
        _spawner = spawner;
        _ownSprintMat = sprintMat;
        snakeName = "";
        team = "";
        maskMat = mask;
        defaultMask = true;
        isDestroyed = true;
        snakeId = -1;
        _ownMask = mask.Copy();
        for (int i = 0; i < MaxOwnMaterials; i++)
        {
            _ownMaterials.Add(mask.Copy());
            _ownSources.Add((-1, false));
        }
    }

    /// <summary>An object with no entities, dead from the start, for <see cref="Reuse"/> to bring to
    /// life: made ahead of play so that the first spawns of a busy stretch need no new objects.</summary>
    internal static ECSSnake Spare(SnakeSpawner spawner, Material mask) => new(spawner, mask);

    /// <summary>Makes this dead bot's object a new snake, as the constructor would, reusing its
    /// lists and material copies. Only for an object nothing refers to any more.</summary>
    internal void Reuse(int id, string name, int snakePoints, Vector3 spawnPos, ColorTemplate? colorTemp, string? mask, bool isPlayer, string? team, bool isBabySnake)
    {
        colorMaterialType = default;
        sprinting = false;
        isDestroyed = false;
        snakeHead = default;
        lastPiece = default;
        Array.Clear(_ownSprintMat);
        sprintMat = _ownSprintMat;
        dontSpawnFood = false;
        killerCounter = 0;
        Setup(id, name, snakePoints, spawnPos, colorTemp, mask, isPlayer, team, isBabySnake);
    }

    /// <summary>The speed and size settings every snake starts with, new or reused.</summary>
    private void SetStartSettings()
    {
        speed = 25f;
        speedMultiplier = 1.3f;
        referenceScale = 1f;
        pointsForScale = 85;
        scaleOffset = 0.075f;
        MOVlerpTime = 0.25f;
    }

    [MemberNotNull(nameof(snakeName), nameof(team), nameof(maskMat))]
    private void Setup(int id, string name, int snakePoints, Vector3 spawnPos, ColorTemplate? colorTemp, string? mask, bool isPlayer, string? team, bool isBabySnake)
    {
        var spawner = _spawner;
        SetStartSettings();
        snakeId = id;
        snakeName = name;
        points = snakePoints;
        this.team = team ?? "";
        teamId = TeamIndex(team);
        isPlayerSnake = isPlayer;
        colorTemplate = colorTemp;
        snakePieces = GetSnakeParts();
        if (isPlayer)
            sprintMat = SkinsManager.instance.GetMaterial();

        var position = PickSpawnPosition(spawnPos, spawner);

        if (mask is not null)
        {
            defaultMask = false;
            _ownMask.CopyFrom(spawner.maskMat);
            maskMat = _ownMask;
            maskMat.texture = mask;
        }
        else
        {
            defaultMask = true;
            maskMat = spawner.maskMat;
        }

        (snakeHead, lastPiece) = spawner.SpawnSnake(this, id, snakePieces, position, isPlayer, team, isBabySnake);
        SpeedNormal();
        spawner.DisableImmune(this, 2f);
    }

    /// <summary>"A" 0, "B" 1, "C" 2; anything else −1.</summary>
    public static int TeamIndex(string? team) => team switch
    {
        "A" => 0,
        "B" => 1,
        "C" => 2,
        _ => -1,
    };

    private Vector3 PickSpawnPosition(Vector3 spawnPos, SnakeSpawner spawner)
    {
        var position = spawnPos;
        var random = RandomSource.Shared;
        if (IsZero(position))
        {
            if (spawner.playerSnake is not null)
            {
                var tracker = spawner.playerTracker.position;
                for (int attempt = 0; attempt < 3; attempt++)
                {
                    var p = random.InsideUnitCircle() * FieldBounds.Radius;
                    float dx = p.X - tracker.X, dz = p.Y - tracker.Z;
                    if (MathF.Sqrt(dx * dx + dz * dz) > 50f)
                    {
                        position = new Vector3(p.X, 0f, p.Y);
                        break;
                    }
                }
            }
            else
            {
                var p = random.InsideUnitCircle() * FieldBounds.Radius;
                position = new Vector3(p.X, 0f, p.Y);
            }
        }
        if (IsZero(position))
            position = spawner.GetRandomSpawnPoint(this);
        return position;
    }

    private static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    /// <summary>The number of pieces a snake of the current points is created with.</summary>
    public int GetSnakeParts()
    {
        if (points > 1500)
            return 10;
        if (points > 650)
            return 2;
        return points / 3;
    }

    /// <summary>The snake's extra thickness.</summary>
    public float GetSnakeScale() => MathF.Min(GameConstants.MAXSNAKESCALE, scaleOffset * (points / (float)pointsForScale) + 1f);

    public void SpeedNormal()
    {
        speedMultiplier = isPlayerSnake && !GameManager.instance.IsDuelMode ? 1.2f : 1.0f;
        SetSnakePieceMoveLerp();
        _spawner.UpdateSnakeHead(this);
    }

    public void SpeedBoost()
    {
        speedMultiplier = GameManager.instance.state == STATE.IN_DUEL ? 2.0f : 5.0f;
        SetSnakePieceMoveLerp();
        _spawner.UpdateSnakeHead(this);
    }

    public void SetSnakePieceMoveLerp()
    {
        bool duel = GameManager.instance.IsDuelMode;
        if (duel)
        {
            if (isPlayerSnake)
                MOVlerpTime = speedMultiplier > 1.0f ? 0.4f : 0.35f;
            return;
        }
        if (isPlayerSnake)
            MOVlerpTime = speedMultiplier > 1.2f ? 0.5f : 0.25f;
        else
            MOVlerpTime = speedMultiplier > 1.0f ? 0.35f : 0.25f;
    }

    /// <summary>The boost: a ramp that rises while held and falls after release, stepped on physics steps.</summary>
    public IEnumerator<Wait> sprint(float fixedDeltaTime)
    {
        sprinting = true;
        SpeedBoost();
        float ramp = 0f;
        while (sprinting)
        {
            if (ramp <= 1f)
                ramp += 2f * fixedDeltaTime;
            yield return Wait.PhysicsStep;
        }
        while (ramp > 0f && !sprinting)
        {
            ramp -= 5f * fixedDeltaTime;
            yield return Wait.PhysicsStep;
        }
        if (!sprinting)
            SpeedNormal();
        yield return Wait.NextFrame;
    }

    /// <summary>Builds the solid and translucent colour lists from the team, the player's pick or a random draw.</summary>
    public void AssignMaterial(int teamid, bool isPlayer)
    {
        snakeMaterialColor.Clear();
        snakeMaterialSprintColor.Clear();
        _ownMaterialsUsed = 0;
        colorMaterialType = COLOR_MATERIAL_TYPE.ONE_SOLID;
        var skins = SkinsManager.instance;

        if (teamid is >= 0 and <= 2)
        {
            snakeMaterialColor.Add(skins.teamColors[teamid]);
            return;
        }

        if (isPlayer)
        {
            var progress = PlayerProgress.instance;
            if (progress.materialOnSnake.Count == 0)
            {
                // An empty pick: the default colour stands in, without becoming part of the pick.
                int d = skins.GetMaterialForColor(skins.GetDefaultColor());
                snakeMaterialColor.Add(Own(skins.materialColors[d]));
                snakeMaterialSprintColor.Add(Own(skins.materialSprintColors[d]));
                return;
            }
            for (int k = 0; k < progress.materialOnSnake.Count; k++)
            {
                snakeMaterialColor.Add(Own(progress.materialOnSnake[k]));
                if (k < progress.materialSprintOnSnake.Count)
                    snakeMaterialSprintColor.Add(Own(progress.materialSprintOnSnake[k]));
            }
            return;
        }

        var random = RandomSource.Shared;
        colorMaterialType = (COLOR_MATERIAL_TYPE)random.Range(0, 6);
        int paletteSize = skins.materialColors.Count;
        switch (colorMaterialType)
        {
            case COLOR_MATERIAL_TYPE.ONE_ALPHA:
                snakeMaterialSprintColor.Add(OwnPalette(0, glow: true));
                break;
            case COLOR_MATERIAL_TYPE.TWO_ALPHA:
            case COLOR_MATERIAL_TYPE.THREE_ALPHA:
                int glows = colorMaterialType == COLOR_MATERIAL_TYPE.TWO_ALPHA ? 2 : 3;
                for (int k = 0; k < glows; k++)
                    snakeMaterialSprintColor.Add(OwnPalette(random.Range(0, paletteSize), glow: true));
                break;
            default:
                int solids = (int)colorMaterialType - (int)COLOR_MATERIAL_TYPE.ONE_SOLID + 1;
                for (int k = 0; k < solids; k++)
                    snakeMaterialColor.Add(OwnPalette(random.Range(0, paletteSize), glow: false));
                break;
        }
    }

    /// <summary>Paints this snake's palette colours again from the palette now shown (the usual one or the
    /// colour-blind one), keeping what it drew; the player's and the teams' colours are left alone.</summary>
    public void RepaintPaletteColours()
    {
        var skins = SkinsManager.instance;
        for (int k = 0; k < _ownMaterialsUsed && k < _ownSources.Count; k++)
        {
            var (index, glow) = _ownSources[k];
            if (index >= 0)
                _ownMaterials[k].CopyFrom(skins.AiMaterial(index, glow));
        }
    }

    /// <summary>An owned copy of the palette entry <paramref name="index"/> (its glow when <paramref name="glow"/>),
    /// remembered by index so a change of palette can repaint it.</summary>
    private Material OwnPalette(int index, bool glow)
    {
        var own = Own(SkinsManager.instance.AiMaterial(index, glow));
        _ownSources[_ownMaterialsUsed - 1] = (index, glow);
        return own;
    }

    /// <summary>A copy of <paramref name="source"/> this snake owns, reused from its last life when it has one.</summary>
    private Material Own(Material source)
    {
        // All three at once, so a later life with more colours than this one finds them ready.
        while (_ownMaterials.Count < Math.Max(MaxOwnMaterials, _ownMaterialsUsed + 1))
            _ownMaterials.Add(source.Copy());
        while (_ownSources.Count < _ownMaterials.Count)
            _ownSources.Add((-1, false));
        _ownSources[_ownMaterialsUsed] = (-1, false);
        var own = _ownMaterials[_ownMaterialsUsed++];
        own.CopyFrom(source);
        return own;
    }

    private bool IsSolid => colorMaterialType >= COLOR_MATERIAL_TYPE.ONE_SOLID;

    private static bool PlayerColoursApply => GameManager.instance.state is STATE.IN_GAME or STATE.IN_DUEL;

    /// <summary>The colour ball material of entity <paramref name="i"/> (0 = head), or null for none.</summary>
    public Material? GetNextColor(int i)
    {
        Material? candidate = IsSolid ? At(snakeMaterialColor, SkinsManager.SetColorOnSnake(i, snakeMaterialColor.Count)) : null;
        if (!isPlayerSnake || !PlayerColoursApply)
            return candidate;
        int n = PlayerProgress.instance.colorOnSnake.Count;
        int index = SkinsManager.SetColorOnSnake(i, n);
        if (GamePrefs.PLAYER_TRASNPARENCY == 1f)
            return At(snakeMaterialColor, index) ?? candidate;
        return Translucent(index) ?? candidate;
    }

    /// <summary>The glow material of entity <paramref name="i"/> (0 = head), or null for none.</summary>
    public Material? GetNextSprintColor(int i)
    {
        Material? candidate = IsSolid ? null : At(snakeMaterialSprintColor, SkinsManager.SetColorOnSnake(i, snakeMaterialSprintColor.Count));
        if (!isPlayerSnake || !PlayerColoursApply)
            return candidate;
        int n = PlayerProgress.instance.colorOnSnake.Count;
        int index = SkinsManager.SetColorOnSnake(i, n);
        if (GamePrefs.PLAYER_TRASNPARENCY == 1f)
            return At(snakeMaterialSprintColor, index) ?? candidate;
        return Translucent(index) ?? candidate;
    }

    /// <summary>The player's translucent material for a pattern index, made as transparent as the player chose.</summary>
    private Material? Translucent(int index)
    {
        var m = At(snakeMaterialSprintColor, index);
        if (m is null)
            return null;
        m.color = m.color.WithAlpha(GamePrefs.PLAYER_TRASNPARENCY);
        return m;
    }

    private static Material? At(List<Material> list, int index) => (uint)index < (uint)list.Count ? list[index] : null;

    public override string ToString() => $"{snakeName} #{snakeId} ({points} pts)";
}
