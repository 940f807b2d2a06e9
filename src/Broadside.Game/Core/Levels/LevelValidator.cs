/*
 * Guards the step between a level's JSON text and the code that builds objects from it.
 * LevelLoader.TryParse first passes the raw JSON tree to CheckKnownFields, which compares its keys
 * with the data classes by reflection, then deserializes the text and passes the result to Check,
 * which tests the values. Both report a fault by throwing LevelFormatException, which TryParse
 * turns into a LevelLoadError, so no half-checked level is returned. The helpers keep no state and
 * receive the field path to name in the error.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>Checks a level file against the format; the first fault found is thrown with its field path.</summary>
internal static class LevelValidator
{
    /// <summary>
    /// CheckFormation also compares a slot's kind with the literals "Left" and "Right", so renaming
    /// an entry here means changing those comparisons too.
    /// </summary>
    public static readonly string[] SlotKinds = ["Left", "Middle", "Right"];
    public static readonly string[] GateKinds = ["AddSub", "Multiplier", "Creator"];
    public static readonly string[] MoverLoads = ["Obstacle", "Bomb", "Coin"];

    /// <summary>
    /// Sections fetched through Required must be present; lists passed straight to Each may be
    /// absent or empty. Part builders rely on this, for example when they read the finish line with
    /// a null-forgiving operator.
    /// </summary>
    public static void Check(LevelFile level)
    {
        // An absent "format" deserializes as 0, so it is refused here as well, with "found 0".
        if (level.Format != LevelLoader.FormatVersion)
            throw new LevelFormatException("format", $"expected format {LevelLoader.FormatVersion}, found {level.Format}");

        var track = Required(level.Track, "track");
        Positive(track.Length, "track.length");
        Positive(track.Width, "track.width");

        var formation = Required(level.Formation, "formation");
        var slotCount = CheckFormation(formation);

        var line = Required(level.BattleLine, "battleLine");
        var places = Required(line.Places, "battleLine.places");
        if (line.RefNo < 1) throw new LevelFormatException("battleLine.refNo", "must be at least 1");
        for (var i = 0; i < places.Count; i++) Vector(places[i], $"battleLine.places[{i}]");
        // Every line is centred on place refNo - 1 and takes every second place: a full formation needs them all.
        if (line.RefNo < slotCount)
            throw new LevelFormatException("battleLine.refNo", $"must be at least the formation's {slotCount} slots, found {line.RefNo}");
        // With refNo 7 and 7 slots the line is centred on index 6 and takes indexes 0, 2, ... 12,
        // so 7 + 7 - 1 = 13 places are needed.
        if (places.Count < line.RefNo + slotCount - 1)
            throw new LevelFormatException("battleLine.places", $"needs at least {line.RefNo + slotCount - 1} places for {slotCount} boats, found {places.Count}");

        Each(level.Gates, "gates", (gate, at) =>
        {
            Vector(gate.Position, at + ".position");
            OneOf(gate.Functionality, GateKinds, at + ".functionality");
        });
        Each(level.Arrows, "arrows", (arrow, at) => Vector(arrow.Position, at + ".position"));
        Each(level.Coins, "coins", (coin, at) => Vector(coin.Position, at + ".position"));
        Each(level.Obstacles, "obstacles", (obstacle, at) =>
        {
            Vector(obstacle.Position, at + ".position");
            // An obstacle may leave out its size; one that is given must have three positive
            // sides.
            if (obstacle.Size is not null) Size(obstacle.Size, at + ".size");
        });
        Each(level.Bombs, "bombs", (bomb, at) => Vector(bomb.Position, at + ".position"));
        Each(level.SideMovers, "sideMovers", (mover, at) =>
        {
            Vector(mover.LeftEdge, at + ".leftEdge");
            Vector(mover.RightEdge, at + ".rightEdge");
            // One leg lasts 20 / speed seconds, so a speed of 0 would give no finite duration.
            Positive(mover.Speed, at + ".speed");
            OneOf(mover.Carries, MoverLoads, at + ".carries");
            Vector(mover.Position, at + ".position");
        });

        var finish = Required(level.FinishLine, "finishLine");
        Vector(finish.Position, "finishLine.position");
        Size(finish.Size, "finishLine.size");

        var fleet = Required(level.EnemyFleet, "enemyFleet");
        Vector(fleet.Position, "enemyFleet.position");
        var ships = Required(fleet.Ships, "enemyFleet.ships");
        // Each accepts a null or empty list, so the fleet's presence and count are tested before
        // it runs.
        if (ships.Count == 0) throw new LevelFormatException("enemyFleet.ships", "the fleet needs at least one ship");
        Each(ships, "enemyFleet.ships", (ship, at) =>
        {
            // Only a blank type is refused here; whether it names an existing ship stats entry is
            // not looked up.
            if (string.IsNullOrWhiteSpace(ship.Type)) throw new LevelFormatException(at + ".type", "missing");
            Vector(ship.Position, at + ".position");
        });

        var cameras = Required(level.Cameras, "cameras");
        View(cameras.Idle, "cameras.idle");
        View(cameras.Parkour, "cameras.parkour");
        View(cameras.Battle, "cameras.battle");
        View(cameras.EndGame, "cameras.endGame");

        var end = Required(level.EndScene, "endScene");
        Vector(end.Position, "endScene.position");
        Vector(end.Chest, "endScene.chest");
        Each(end.Pirates, "endScene.pirates", (pirate, at) => Vector(pirate, at));

        Each(level.SubLevels, "subLevels", (sub, at) =>
        {
            // The negated comparison also refuses equal ends and NaN, which a plain FromZ >= ToZ
            // test would let through for NaN.
            if (!(sub.FromZ < sub.ToZ)) throw new LevelFormatException(at + ".toZ", "must be greater than fromZ");
        });
    }

    /// <summary>Refuses members the format does not know, so a misspelt field is an error rather than silently absent.</summary>
    public static void CheckKnownFields(object? raw, Type type, string path)
    {
        // A value whose shape does not fit the type, such as a number where a record belongs,
        // matches neither branch and passes; this walk judges names only.
        if (raw is Dictionary<string, object?> map && IsFormatRecord(type))
        {
            foreach (var (key, value) in map)
            {
                // The root has an empty path, so its keys get no leading dot; deeper ones grow
                // into paths such as "gates[2].coef".
                var at = path.Length == 0 ? key : path + "." + key;
                var property = FindProperty(type, key) ?? throw new LevelFormatException(at, "not a field of the level format");
                CheckKnownFields(value, property.PropertyType, at);
            }
        }
        else if (raw is List<object?> list && ElementType(type) is { } element)
        {
            for (var i = 0; i < list.Count; i++) CheckKnownFields(list[i], element, $"{path}[{i}]");
        }
    }

    /// <summary>
    /// Returns the number of slots, which Check needs to size the battle line.
    /// </summary>
    private static int CheckFormation(FormationData formation)
    {
        Vector(formation.Position, "formation.position");
        Positive(formation.ForwardSpeed, "formation.forwardSpeed");
        Size(formation.CaptainSize, "formation.captainSize");
        var slots = Required(formation.Slots, "formation.slots");
        if (slots.Count == 0) throw new LevelFormatException("formation.slots", "the formation needs at least one slot");

        // All ids are gathered before any neighbour is checked, because a slot may name a
        // neighbour that comes later in the list.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < slots.Count; i++)
        {
            var id = slots[i].Id;
            if (string.IsNullOrWhiteSpace(id)) throw new LevelFormatException($"formation.slots[{i}].id", "missing");
            if (!ids.Add(id)) throw new LevelFormatException($"formation.slots[{i}].id", $"\"{id}\" is used by an earlier slot");
        }
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var at = $"formation.slots[{i}]";
            // The kind must be known to be valid before the neighbour checks, since a null or
            // misspelt kind would pass both inequality tests and demand neighbours on both sides.
            OneOf(slot.Kind, SlotKinds, at + ".kind");
            Vector(slot.Position, at + ".position");
            // A Left slot must have no left neighbour and a Right slot no right one; Middle needs
            // both.
            Neighbour(slot, slot.Left, slot.Kind != "Left", at + ".left", ids);
            Neighbour(slot, slot.Right, slot.Kind != "Right", at + ".right", ids);
            // A null override means the default stays in force, so only values actually given are
            // checked.
            if (slot.Speed is { } speed) Positive(speed, at + ".speed");
            if (slot.HorizontalBorder is { } border) Positive(border, at + ".horizontalBorder");
            if (slot.HorizontalLongDistance is { } far) Positive(far, at + ".horizontalLongDistance");
            if (slot.HorizontalShortDistance is { } near) Positive(near, at + ".horizontalShortDistance");
        }
        return slots.Count;
    }

    private static void Neighbour(FormationSlotData slot, string? neighbour, bool needed, string at, HashSet<string> ids)
    {
        if (!needed)
        {
            if (neighbour is not null) throw new LevelFormatException(at, $"a {slot.Kind} slot has no neighbour on this side");
            return;
        }
        if (string.IsNullOrWhiteSpace(neighbour)) throw new LevelFormatException(at, $"a {slot.Kind} slot needs a neighbour on this side");
        if (!ids.Contains(neighbour)) throw new LevelFormatException(at, $"no slot has the id \"{neighbour}\"");
        if (neighbour == slot.Id) throw new LevelFormatException(at, "a slot cannot be its own neighbour");
    }

    private static void View(CameraViewData? view, string at)
    {
        var v = Required(view, at);
        Vector(v.Position, at + ".position");
        Vector(v.LookAt, at + ".lookAt");
        // Both limits are excluded, and NaN fails the inner test and is refused.
        if (!(v.FieldOfView > 0 && v.FieldOfView < 180)) throw new LevelFormatException(at + ".fieldOfView", "must be between 0 and 180 degrees");
    }

    private static T Required<T>(T? value, string at) where T : class =>
        value ?? throw new LevelFormatException(at, "missing");

    private static void Each<T>(List<T>? items, string at, Action<T, string> check) where T : class
    {
        if (items is null) return;
        for (var i = 0; i < items.Count; i++)
        {
            // A JSON null inside a list becomes a null item; it is reported under its index before
            // the check can dereference it.
            var item = items[i] ?? throw new LevelFormatException($"{at}[{i}]", "missing");
            check(item, $"{at}[{i}]");
        }
    }

    private static void Vector(float[]? value, string at)
    {
        if (value is null) throw new LevelFormatException(at, "missing");
        if (value.Length != 3) throw new LevelFormatException(at, $"expected [x, y, z], found {value.Length} numbers");
        for (var i = 0; i < 3; i++)
            if (!float.IsFinite(value[i])) throw new LevelFormatException(at, "every number must be finite");
    }

    private static void Size(float[]? value, string at)
    {
        Vector(value, at);
        // Vector has already thrown for null or a wrong length, so the null-forgiving access and
        // the fixed count of 3 hold.
        for (var i = 0; i < 3; i++)
            if (!(value![i] > 0)) throw new LevelFormatException(at, "every side must be greater than 0");
    }

    private static void Positive(float value, string at)
    {
        // NaN compares false with 0 and infinity fails IsFinite, so both are refused along with
        // zero and negatives.
        if (!(value > 0 && float.IsFinite(value)))
            throw new LevelFormatException(at, $"must be greater than 0, found {value.ToString(CultureInfo.InvariantCulture)}");
    }

    private static void OneOf(string? value, string[] allowed, string at)
    {
        if (value is null) throw new LevelFormatException(at, "missing");
        // The match is exact and case-sensitive: "left" is refused where "Left" is allowed.
        if (Array.IndexOf(allowed, value) < 0)
            throw new LevelFormatException(at, $"expected one of {string.Join(", ", allowed.Select(a => $"\"{a}\""))}, found \"{value}\"");
    }

    /// <summary>
    /// The namespace test separates the level data classes from lists, arrays and numbers, so a
    /// data class moved to another namespace would no longer have its keys checked.
    /// </summary>
    private static bool IsFormatRecord(Type type) =>
        type.IsClass && type.Namespace == typeof(LevelFile).Namespace && type != typeof(string);

    private static PropertyInfo? FindProperty(Type type, string jsonName)
    {
        // Names are compared exactly with the JsonPropertyName attribute, so a new property
        // without that attribute would have its key refused as unknown.
        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (property.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name == jsonName) return property;
        return null;
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        // Nullable<float> is generic but not enumerable, so the slot overrides yield null here
        // instead of being taken for lists.
        if (type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type)) return type.GetGenericArguments()[0];
        return null;
    }
}
