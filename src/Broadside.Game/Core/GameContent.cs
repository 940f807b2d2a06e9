using System.Globalization;
using System.Numerics;
using Broadside.Engine.Json;
using Broadside.Game.Core.Levels;

namespace Broadside.Game.Core;

/// <summary>
/// The game's data: the scene values (content/scene.json) and the level files (content/levels). The folder is
/// copied next to the game's binaries; from a source tree it is found at the repository root.
/// </summary>
public sealed class GameContent
{
    public const string SceneFileName = "scene.json";
    public const int SceneFormatVersion = 1;

    private GameContent(string root, SceneValues scene, Vector4 fadeColor)
    {
        Root = root;
        Scene = scene;
        FadeColor = fadeColor;
        Levels = new LevelLoader(Path.Combine(root, "levels"));
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    public SceneValues Scene { get; }

    /// <summary>The fade image's colour as red, green, blue and alpha from 0 to 1.</summary>
    public Vector4 FadeColor { get; }

    public LevelLoader Levels { get; }

    /// <summary>The content folder next to the binaries, or else the nearest "content" folder above them or above the working folder.</summary>
    public static string Locate()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, SceneFileName))) return candidate;
            }
        }
        throw new ContentException("content/" + SceneFileName, null, "no content folder was found next to the program or above it");
    }

    public static GameContent Load() => Load(Locate());

    /// <exception cref="ContentException">The scene values are missing or break their format.</exception>
    public static GameContent Load(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        const string display = "content/" + SceneFileName;
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(root, SceneFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, null, "the file cannot be read: " + e.Message);
        }
        return Parse(root, text, display);
    }

    internal static GameContent Parse(string root, string text, string display)
    {
        SceneValues scene;
        try
        {
            scene = JsonRecordSerializer.FromJson<SceneValues?>(text) ?? throw new ContentException(display, null, "expected an object, found null");
        }
        catch (JsonFormatException e) when (e.Path is not null)
        {
            throw new ContentException(display, e.Path.StartsWith("$.", StringComparison.Ordinal) ? e.Path[2..] : e.Path, e.Message);
        }
        catch (JsonFormatException e)
        {
            throw new ContentException(display, null, e.Message);
        }

        void Fail(string field, string reason) => throw new ContentException(display, field, reason);

        if (scene.Format != SceneFormatVersion) Fail("format", $"expected format {SceneFormatVersion}, found {scene.Format}");
        if (scene.WinningReward < 0) Fail("winningReward", "must not be negative");
        if (!(scene.CrossfadeIn >= 0 && float.IsFinite(scene.CrossfadeIn))) Fail("CrossfadeIn", "must be a number of seconds, 0 or more");
        if (!(scene.CrossfadeOut >= 0 && float.IsFinite(scene.CrossfadeOut))) Fail("CrossfadeOut", "must be a number of seconds, 0 or more");
        if (!TryParseColor(scene.FadeColor, out var fadeColor)) Fail("fadeColor", "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");

        var levels = scene.Levels;
        if (levels is null || levels.Count == 0) Fail("levels", "the level list needs at least one name");
        for (var i = 0; i < levels!.Count; i++)
            if (!LevelLoader.IsValidName(levels[i])) Fail($"levels[{i}]", "a level name holds only letters, digits, '_' and '-'");

        var upgrades = scene.Upgrades;
        if (upgrades is null) Fail("upgrades", "missing");
        CheckTable(upgrades!.Income, "upgrades.income", Fail);
        CheckTable(upgrades.StartingLevel, "upgrades.startingLevel", Fail);
        CheckTable(upgrades.BoatAmountLevel, "upgrades.boatAmountLevel", Fail);

        // The gauge's lookup starts from the last field, so the multiplier layout needs one.
        if (scene.ResultPanel is { AdsAvailable: true, Multipliers: null or { Count: 0 } })
            Fail("resultPanel.multipliers", "the multiplier layout needs at least one field");

        return new GameContent(root, scene, fadeColor);
    }

    internal static bool TryParseColor(string? text, out Vector4 color)
    {
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)) return false;
        if (text.Length == 7) value = (value << 8) | 0xFF;
        color = new Vector4((value >> 24) & 0xFF, (value >> 16) & 0xFF, (value >> 8) & 0xFF, value & 0xFF) / 255f;
        return true;
    }

    private static void CheckTable(List<Ui.UpgradeController.UpgradableSkill>? table, string field, Action<string, string> fail)
    {
        // The effect in force at level L is entry L - 1, so a table needs its first entry.
        if (table is null || table.Count == 0)
        {
            fail(field, "an upgrade table needs at least one entry");
            return;
        }
        for (var i = 0; i < table.Count; i++)
            if (table[i].price < 0) fail($"{field}[{i}].price", "must not be negative");
    }
}
