using System.Numerics;

namespace Broadside.Engine.Input;

/// <summary>
/// The raw pointer and keyboard state of one world. Backends and tests stage changes at any time with
/// <see cref="SetPointer"/> and <see cref="SetKey"/>; the frame latches them once, at its first stage, so every
/// reader in a frame sees the same state. A press and release staged within one frame are both reported.
/// Positions are pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private const int MaxPointers = 10;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly Staged[] _staged = new Staged[MaxPointers];
    private int _stagedCount;
    private readonly PointerState[] _pointers = new PointerState[MaxPointers];
    private int _pointerCount;

    private readonly bool[] _keyStaged = new bool[KeyCount];
    private readonly bool[] _keyStagedDown = new bool[KeyCount];
    private readonly bool[] _keyStagedUp = new bool[KeyCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];

    /// <summary>While off, a second pointer pressed while another is held is ignored, as on a phone with multi-touch off.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Pointers this frame: every pressed one, and those released this frame.</summary>
    public int PointerCount => _pointerCount;

    public PointerState GetPointer(int index)
    {
        if ((uint)index >= (uint)_pointerCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _pointers[index];
    }

    public bool TryGetPointer(int id, out PointerState pointer)
    {
        for (var i = 0; i < _pointerCount; i++)
        {
            if (_pointers[i].Id != id) continue;
            pointer = _pointers[i];
            return true;
        }
        pointer = default;
        return false;
    }

    /// <summary>True while the key is held this frame.</summary>
    public bool GetKey(Key key) => _keyHeld[(int)key];

    /// <summary>True only in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _keyDown[(int)key];

    /// <summary>True only in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => _keyUp[(int)key];

    /// <summary>Stages a pointer's position (pixels, bottom-left origin) and whether it is pressed.</summary>
    public void SetPointer(int id, float x, float y, bool pressed)
    {
        var index = FindStaged(id);
        if (index < 0)
        {
            if (!pressed) return;
            if (!MultiTouchEnabled && AnyStagedPressed()) return;
            if (_stagedCount == MaxPointers) return;
            index = _stagedCount++;
            _staged[index] = new Staged { Id = id, Position = new Vector2(x, y), Previous = new Vector2(x, y) };
        }
        ref var s = ref _staged[index];
        s.Position = new Vector2(x, y);
        if (pressed && !s.Pressed) s.WentDown = true;
        if (!pressed && s.Pressed) s.WentUp = true;
        s.Pressed = pressed;
    }

    /// <summary>Stages a key going down or up.</summary>
    public void SetKey(Key key, bool down)
    {
        var k = (int)key;
        if (down && !_keyStaged[k]) _keyStagedDown[k] = true;
        if (!down && _keyStaged[k]) _keyStagedUp[k] = true;
        _keyStaged[k] = down;
    }

    /// <summary>Latches what was staged since the last call into this frame's state. The frame loop calls it once per frame.</summary>
    public void BeginFrame()
    {
        _pointerCount = 0;
        var kept = 0;
        for (var i = 0; i < _stagedCount; i++)
        {
            ref var s = ref _staged[i];
            _pointers[_pointerCount++] = new PointerState(s.Id, s.Position, s.Position - s.Previous, s.Pressed, s.WentDown, s.WentUp);
            s.Previous = s.Position;
            s.WentDown = false;
            s.WentUp = false;
            if (s.Pressed) _staged[kept++] = s;
        }
        _stagedCount = kept;

        for (var k = 0; k < KeyCount; k++)
        {
            _keyDown[k] = _keyStagedDown[k];
            _keyUp[k] = _keyStagedUp[k];
            _keyHeld[k] = _keyStaged[k] || _keyStagedDown[k];
            _keyStagedDown[k] = false;
            _keyStagedUp[k] = false;
        }
    }

    private int FindStaged(int id)
    {
        for (var i = 0; i < _stagedCount; i++)
            if (_staged[i].Id == id) return i;
        return -1;
    }

    private bool AnyStagedPressed()
    {
        for (var i = 0; i < _stagedCount; i++)
            if (_staged[i].Pressed) return true;
        return false;
    }

    private struct Staged
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Previous;
        public bool Pressed;
        public bool WentDown;
        public bool WentUp;
    }
}
