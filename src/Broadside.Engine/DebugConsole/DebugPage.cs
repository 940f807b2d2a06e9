/*
 * Builds one console page by wrapping typed getters and setters into text-based fields, and
 * actions into buttons. Each typed method supplies two closures, one formatting the current value
 * and one parsing text before setting it, and the private Add checks the name and stores the
 * field. The parsers answer false before the setter runs; exceptions from the delegates are not
 * caught here but in DebugField and DebugButton.
 */
using System.Globalization;
using Broadside.Engine.Logging;

namespace Broadside.Engine.DebugConsole;

/// <summary>
/// A page of the developer console: named values shown as editable fields and named operations shown as buttons,
/// in the order they were added. Values are reached through the getter and setter given, so the page holds no copy.
/// </summary>
public sealed class DebugPage
{
    private readonly List<DebugField> _fields = [];
    private readonly List<DebugButton> _buttons = [];
    private readonly PlatformLog _log;

    internal DebugPage(string name, PlatformLog log)
    {
        Name = name;
        _log = log;
    }

    public string Name { get; }

    public IReadOnlyList<DebugField> Fields => _fields;

    public IReadOnlyList<DebugButton> Buttons => _buttons;

    public DebugPage AddInt(string name, Func<int> get, Action<int> set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Add(name, DebugFieldKind.Int, () => get().ToString(CultureInfo.InvariantCulture), text =>
        {
            // The Integer style allows surrounding blanks and a leading sign, so " -5 " sets -5,
            // while "1.5", "1,000" and numbers beyond the int range return false without reaching
            // the setter.
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return false;
            set(value);
            return true;
        });
    }

    /// <summary>A float field; text that is not a finite number is refused.</summary>
    public DebugPage AddFloat(string name, Func<float> get, Action<float> set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Add(name, DebugFieldKind.Float, () => get().ToString(CultureInfo.InvariantCulture), text =>
        {
            // TryParse succeeds for "NaN" and gives infinity for an overflow such as "1e50", so
            // the finite check is what keeps these from the setter.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value)) return false;
            set(value);
            return true;
        });
    }

    public DebugPage AddBool(string name, Func<bool> get, Action<bool> set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Add(name, DebugFieldKind.Bool, () => get() ? "true" : "false", text =>
        {
            bool value;
            // The exact comparisons with "1" and "0" need the blanks gone first; bool.TryParse
            // then takes true or false in any letter case.
            text = text.Trim();
            if (text == "1") value = true;
            else if (text == "0") value = false;
            else if (!bool.TryParse(text, out value)) return false;
            set(value);
            return true;
        });
    }

    public DebugPage AddText(string name, Func<string> get, Action<string> set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        // A null from the getter shows as empty text. The parser refuses nothing itself, so an
        // edit fails only when the setter throws.
        return Add(name, DebugFieldKind.Text, () => get() ?? "", text =>
        {
            set(text);
            return true;
        });
    }

    public DebugPage AddButton(string name, Action action)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(action);
        // Only buttons are searched, so a button may share its name with a field.
        if (FindButton(name) is not null) throw new ArgumentException($"The page '{Name}' already has a button '{name}'.", nameof(name));
        _buttons.Add(new DebugButton(name, action, _log));
        return this;
    }

    public DebugField? FindField(string name)
    {
        for (var i = 0; i < _fields.Count; i++)
            if (_fields[i].Name == name) return _fields[i];
        return null;
    }

    public DebugButton? FindButton(string name)
    {
        for (var i = 0; i < _buttons.Count; i++)
            if (_buttons[i].Name == name) return _buttons[i];
        return null;
    }

    private DebugPage Add(string name, DebugFieldKind kind, Func<string> format, Func<string, bool> parseAndSet)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // The comparison is ordinal and case-sensitive, so "Speed" and "speed" can both be added;
        // a true duplicate throws before the list changes.
        if (FindField(name) is not null) throw new ArgumentException($"The page '{Name}' already has a field '{name}'.", nameof(name));
        _fields.Add(new DebugField(name, kind, format, parseAndSet, _log));
        return this;
    }
}
