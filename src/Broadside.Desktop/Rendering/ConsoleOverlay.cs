/*
 * Lays out, hit-tests and draws the whole console in one pass per frame. Draw walks the tabs, then
 * the current page's fields and buttons, and each acts on a click as it is drawn. A field under
 * edit lives in _editing with its text in _edit and _editText: TypeInto changes the text, and
 * Commit writes it to the field. Value supplies the shown texts from a cache, and Label sends them
 * to the text painter.
 */
using System.Numerics;
using System.Text;
using Broadside.Engine.DebugConsole;
using Broadside.Engine.Scene;
using Raylib_cs;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// The developer console drawn over everything while open (F1): a tab per registered page, each value as an
/// editable field (click a number or text to type, Enter to set, Escape to cancel; click a switch to flip it)
/// and each operation as a button. Immediate mode: it reads the mouse and keyboard itself while open, and the
/// input backend keeps them from the game meanwhile. Field values are re-read a few times a second.
/// </summary>
internal sealed class ConsoleOverlay : IOverlay
{
    /// <summary>
    /// Length of the cycle _frames runs through; Value re-reads fields when it is at 0, so at 60
    /// frames a second that is six times a second.
    /// </summary>
    private const int RefreshFrames = 10;

    private static readonly Color Panel = new(18, 24, 38, 232);
    private static readonly Color Row = new(40, 50, 72, 255);
    private static readonly Color RowHot = new(58, 72, 104, 255);
    private static readonly Color Accent = new(255, 197, 61, 255);
    private static readonly Color Text = new(240, 244, 252, 255);
    private static readonly Color Dim = new(150, 162, 186, 255);
    private static readonly Color On = new(46, 204, 113, 255);
    private static readonly Color Off = new(110, 118, 136, 255);
    private static readonly Color Refused = new(255, 90, 90, 255);

    private readonly TextPainter _text;
    /// <summary>
    /// Last text read from each field. Code that sets a field also stores its new text here, or the
    /// old one would show until the next refresh.
    /// </summary>
    private readonly Dictionary<DebugField, string> _values = [];
    private readonly StringBuilder _edit = new();
    private readonly object _titleKey = new();
    private readonly object _editKey = new();
    private readonly object _hintKey = new();
    /// <summary>
    /// The one field being typed into, or null.
    /// </summary>
    private DebugField? _editing;
    /// <summary>
    /// The field whose last commit was refused, outlined in red until another edit is committed.
    /// </summary>
    private DebugField? _refused;
    /// <summary>
    /// String copy of _edit, rebuilt only when typing changes it; this is the text Commit writes,
    /// so the two must be set together.
    /// </summary>
    private string _editText = "";
    private int _page;
    private int _frames;
    private float _scroll;

    public ConsoleOverlay(TextPainter text) => _text = text;

    public void Draw(World world, int width, int height)
    {
        var console = world.DeveloperConsole;
        if (!console.IsOpen)
        {
            // Closing the console drops an unfinished edit without setting the field.
            _editing = null;
            return;
        }
        // The size that the layout is built from: a 540x960 area gives min(18, 24) = 18 pixels.
        // The floor of 10 keeps text from shrinking further in small windows.
        var unit = MathF.Max(10f, MathF.Min(width / 30f, height / 40f));
        var mouse = Raylib.GetMousePosition();
        var click = Raylib.IsMouseButtonPressed(MouseButton.Left);
        // Set by whichever element uses the click, so that one click has one effect; a click still
        // free at the end commits the edit.
        var clickTaken = false;
        _scroll = MathF.Max(0f, _scroll - Raylib.GetMouseWheelMove() * unit * 2f);
        if (++_frames >= RefreshFrames) _frames = 0;

        var margin = unit * 0.8f;
        Raylib.DrawRectangleRounded(new Rectangle(margin, margin, width - 2 * margin, height - 2 * margin), 0.04f, 8, Panel);
        var x = margin * 2f;
        var w = width - margin * 4f;
        var y = margin * 1.8f;
        Label(_titleKey, "DEVELOPER CONSOLE", x, y, w, unit * 1.1f, Accent, 0f);
        Label(_hintKey, "F1 closes", x, y + unit * 0.15f, w, unit * 0.7f, Dim, 1f);
        y += unit * 1.9f;

        var pages = console.Pages;
        if (pages.Count == 0)
        {
            Label(_hintKey, "No pages registered.", x, y, w, unit * 0.8f, Dim, 0f);
            return;
        }
        // The page count may have changed since the last frame. The empty case must return first,
        // as Clamp throws when its maximum is below its minimum.
        _page = Math.Clamp(_page, 0, pages.Count - 1);

        // Tabs.
        var tabWidth = w / Math.Min(pages.Count, 4);
        for (var i = 0; i < pages.Count; i++)
        {
            // Four tabs to a row: the sixth page (i = 5) lands in the second row, second column.
            var tab = new Rectangle(x + (i % 4) * tabWidth, y + (i / 4) * unit * 1.6f, tabWidth - unit * 0.2f, unit * 1.4f);
            var hot = Raylib.CheckCollisionPointRec(mouse, tab);
            if (hot && click && !clickTaken)
            {
                clickTaken = true;
                // Committed before the switch, because only the current page's fields are drawn
                // and take typing.
                Commit();
                _page = i;
                _scroll = 0f;
            }
            Raylib.DrawRectangleRounded(tab, 0.3f, 6, i == _page ? Accent : hot ? RowHot : Row);
            Label(pages[i], pages[i].Name, tab.X, tab.Y + unit * 0.3f, tab.Width, unit * 0.8f, i == _page ? Panel : Text, 0.5f);
        }
        // Rounds the number of tab rows up: 4 pages give 1 row, 5 give 2.
        y += ((pages.Count + 3) / 4) * unit * 1.6f + unit * 0.4f;

        var page = pages[_page];
        var top = y;
        var bottom = height - margin * 1.5f;
        Raylib.BeginScissorMode((int)x, (int)top, (int)w, (int)(bottom - top));
        y -= _scroll;
        for (var i = 0; i < page.Fields.Count; i++)
        {
            var field = page.Fields[i];
            var row = new Rectangle(x, y, w, unit * 1.5f);
            // The scissor cuts only drawing, so the mouse is also held to the visible band;
            // otherwise a row scrolled out of sight could still be clicked.
            var hot = Raylib.CheckCollisionPointRec(mouse, row) && mouse.Y >= top && mouse.Y <= bottom;
            Raylib.DrawRectangleRounded(row, 0.25f, 6, hot ? RowHot : Row);
            Label(field.Name, field.Name, row.X + unit * 0.5f, row.Y + unit * 0.35f, row.Width * 0.5f, unit * 0.8f, Text, 0f);
            var box = new Rectangle(row.X + row.Width * 0.52f, row.Y + unit * 0.2f, row.Width * 0.46f, unit * 1.1f);
            var value = Value(field);
            if (field.Kind == DebugFieldKind.Bool)
            {
                var on = value == "true";
                var pill = new Rectangle(box.X + box.Width - unit * 2.4f, box.Y, unit * 2.4f, box.Height);
                Raylib.DrawRectangleRounded(pill, 1f, 8, on ? On : Off);
                Raylib.DrawCircleV(new Vector2(on ? pill.X + pill.Width - pill.Height * 0.5f : pill.X + pill.Height * 0.5f, pill.Y + pill.Height * 0.5f), pill.Height * 0.4f, Text);
                if (hot && click && !clickTaken)
                {
                    clickTaken = true;
                    Commit();
                    // Writes the opposite of the value shown, then reads the field back, so the
                    // switch follows at once and stays put if the field refuses.
                    field.TrySetText(on ? "false" : "true");
                    _values[field] = field.Text;
                }
            }
            else
            {
                var editing = ReferenceEquals(field, _editing);
                Raylib.DrawRectangleRounded(box, 0.3f, 6, editing ? Text : Panel);
                if (ReferenceEquals(field, _refused)) Raylib.DrawRectangleRoundedLinesEx(box, 0.3f, 6, 2f, Refused);
                if (editing)
                {
                    // Typing is read only while the edited field's row is being drawn.
                    TypeInto();
                    Label(_editKey, _editText + "|", box.X + unit * 0.4f, box.Y + unit * 0.2f, box.Width - unit * 0.8f, unit * 0.75f, Panel, 1f);
                }
                else
                {
                    // The field itself is the layout key, since a key given to Label replaces the
                    // owner; the name label above uses the name string.
                    Label(_values, value, box.X + unit * 0.4f, box.Y + unit * 0.2f, box.Width - unit * 0.8f, unit * 0.75f, Text, 1f, field);
                }
                if (hot && click && !clickTaken && !editing)
                {
                    clickTaken = true;
                    // Commit clears _editing, so the previous edit has to be finished before the
                    // new field is stored. The new edit starts from the value shown.
                    Commit();
                    _editing = field;
                    _edit.Clear().Append(value);
                    _editText = value;
                }
            }
            y += unit * 1.7f;
        }
        y += unit * 0.3f;
        for (var i = 0; i < page.Buttons.Count; i++)
        {
            var button = page.Buttons[i];
            var row = new Rectangle(x, y, w, unit * 1.5f);
            var hot = Raylib.CheckCollisionPointRec(mouse, row) && mouse.Y >= top && mouse.Y <= bottom;
            var down = hot && Raylib.IsMouseButtonDown(MouseButton.Left);
            Raylib.DrawRectangleRounded(row, 0.4f, 6, down ? Accent : hot ? new Color(255, 214, 110, 255) : new Color(235, 170, 40, 255));
            Label(button, button.Name, row.X, row.Y + unit * 0.35f, row.Width, unit * 0.8f, Panel, 0.5f);
            if (hot && click && !clickTaken)
            {
                clickTaken = true;
                // Committed first, so the operation runs with the value just typed.
                Commit();
                button.Press();
            }
            y += unit * 1.7f;
        }
        Raylib.EndScissorMode();
        // This also catches a click on the row already being edited, which its own branch leaves
        // alone: the edit ends and is committed.
        if (click && !clickTaken) Commit();
        // Comes after the rows, so characters typed in the same frame as Enter are already in
        // _editText.
        if (Raylib.IsKeyPressed(KeyboardKey.Enter)) Commit();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _editing = null;
    }

    private string Value(DebugField field)
    {
        if (_frames == 0 || !_values.TryGetValue(field, out var value))
        {
            value = field.Text;
            _values[field] = value;
        }
        return value;
    }

    private void TypeInto()
    {
        var changed = false;
        // GetCharPressed hands out queued code points one by one and returns 0 when none are left.
        // Those below 32 are control codes and are not added.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32) _edit.Append(char.ConvertFromUtf32(c));
            changed = true;
        }
        if ((Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && _edit.Length > 0)
        {
            _edit.Length--;
            changed = true;
        }
        if (changed) _editText = _edit.ToString();
    }

    /// <summary>
    /// Does nothing without an edit. The field's text is read back whether or not it accepted the
    /// new one, so after a refusal the old value shows again, outlined in red.
    /// </summary>
    private void Commit()
    {
        if (_editing is null) return;
        var field = _editing;
        _editing = null;
        _refused = field.TrySetText(_editText) ? null : field;
        _values[field] = field.Text;
    }

    private void Label(object owner, string text, float x, float y, float width, float size, Color color, float align, object? key = null)
    {
        var layout = _text.Layout(key ?? owner, text);
        _text.Draw(layout, new Vector2(x, y), width, align, size, color, default, 0f);
    }
}
