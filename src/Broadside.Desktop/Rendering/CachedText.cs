using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// A label's text kept as NUL-terminated UTF-8 lines in native memory with each line's width measured, redone
/// only when the text changes. Raylib's string overloads copy to native memory on every call; drawing from
/// here costs no copy and no allocation. Widths are for a font size of 1 and scale linearly.
/// </summary>
internal sealed unsafe class CachedText : IDisposable
{
    private const int MaxLines = 16;

    private readonly int[] _lineStart = new int[MaxLines];
    private readonly float[] _lineWidth = new float[MaxLines];
    private string? _text;
    private byte* _buffer;
    private int _capacity;

    public int LineCount { get; private set; }

    public string Text => _text ?? "";

    public sbyte* Line(int index) => (sbyte*)(_buffer + _lineStart[index]);

    /// <summary>Width of a line at font size 1.</summary>
    public float LineWidth(int index) => _lineWidth[index];

    public float MaxWidth
    {
        get
        {
            var max = 0f;
            for (var i = 0; i < LineCount; i++) max = MathF.Max(max, _lineWidth[i]);
            return max;
        }
    }

    /// <summary>Lays out <paramref name="text"/> ("\n" breaks lines) unless it is what is laid out already.</summary>
    public void Set(string text, Font font)
    {
        if (_buffer != null && (ReferenceEquals(text, _text) || string.Equals(text, _text, StringComparison.Ordinal)))
        {
            _text = text;
            return;
        }
        var bytes = Encoding.UTF8.GetMaxByteCount(text.Length) + MaxLines + 1;
        if (bytes > _capacity)
        {
            if (_buffer != null) NativeMemory.Free(_buffer);
            _capacity = Math.Max(bytes, 64);
            _buffer = (byte*)NativeMemory.Alloc((nuint)_capacity);
        }
        var written = Encoding.UTF8.GetBytes(text, new Span<byte>(_buffer, _capacity - 1));
        _buffer[written] = 0;
        LineCount = 1;
        _lineStart[0] = 0;
        for (var i = 0; i < written; i++)
        {
            if (_buffer[i] != (byte)'\n') continue;
            _buffer[i] = 0;
            if (LineCount == MaxLines) break;
            _lineStart[LineCount++] = i + 1;
        }
        const float reference = 100f;
        for (var i = 0; i < LineCount; i++) _lineWidth[i] = Raylib.MeasureTextEx(font, Line(i), reference, 0f).X / reference;
        _text = text;
    }

    public void Dispose()
    {
        if (_buffer != null) NativeMemory.Free(_buffer);
        _buffer = null;
        _capacity = 0;
        _text = null;
    }
}
