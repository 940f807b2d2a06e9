using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Broadside.Engine.Json;

namespace Broadside.Game.Core.Levels;

/// <summary>
/// Reads and checks the level data files "Level_&lt;name&gt;.json" of one folder. A file that is missing, malformed
/// or breaks the format gives an error that names the file and the field.
/// </summary>
public sealed partial class LevelLoader
{
    public const int FormatVersion = 1;

    private readonly string _folder;
    private readonly string _displayFolder;

    /// <param name="folder">The folder of the level files.</param>
    /// <param name="displayFolder">How errors name the folder ("content/levels").</param>
    public LevelLoader(string folder, string displayFolder = "content/levels")
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _folder = folder;
        _displayFolder = displayFolder;
    }

    /// <summary>Level names are plain words, so a name can never reach outside the folder.</summary>
    public static bool IsValidName(string? name) => name is not null && NamePattern().IsMatch(name);

    public string DisplayPath(string name) => $"{_displayFolder}/Level_{name}.json";

    public bool TryLoad(string name, [NotNullWhen(true)] out LevelFile? level, [NotNullWhen(false)] out LevelLoadError? error)
    {
        level = null;
        var display = DisplayPath(name);
        if (!IsValidName(name))
        {
            error = new LevelLoadError(display, null, "the level name may hold only letters, digits, '_' and '-'");
            return false;
        }

        var path = Path.Combine(_folder, $"Level_{name}.json");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            error = new LevelLoadError(display, null, "the file does not exist");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = new LevelLoadError(display, null, "the file cannot be read: " + e.Message);
            return false;
        }
        return TryParse(text, display, out level, out error);
    }

    /// <summary>Parses and checks a level's text; <paramref name="display"/> names the file in errors.</summary>
    public static bool TryParse(string text, string display, [NotNullWhen(true)] out LevelFile? level, [NotNullWhen(false)] out LevelLoadError? error)
    {
        level = null;
        try
        {
            var raw = JsonReader.Parse(text);
            LevelValidator.CheckKnownFields(raw, typeof(LevelFile), "");
            var parsed = JsonRecordSerializer.FromJson<LevelFile?>(text)
                ?? throw new LevelFormatException("(root)", "expected an object, found null");
            LevelValidator.Check(parsed);
            level = parsed;
            error = null;
            return true;
        }
        catch (JsonFormatException e) when (e.Path is not null)
        {
            error = new LevelLoadError(display, FieldOf(e.Path), e.Message[(e.Message.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
        }
        catch (JsonFormatException e)
        {
            error = new LevelLoadError(display, null, e.Message);
        }
        catch (LevelFormatException e)
        {
            error = new LevelLoadError(display, e.Field, e.Reason);
        }
        return false;
    }

    // "$.gates[2].coef" -> "gates[2].coef"
    private static string FieldOf(string jsonPath) =>
        jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath == "$" ? "(root)" : jsonPath.TrimStart('$');

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex NamePattern();
}
