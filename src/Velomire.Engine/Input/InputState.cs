using System.Numerics;

namespace Velomire.Engine;

/// <summary>The input of the current frame, as components read it.</summary>
public sealed class InputState
{
    private InputFrame _frame = new();
    private bool _backTaken;

    internal void Set(InputFrame f)
    {
        _frame = f;
        _backTaken = false;
    }

    /// <summary>The back key was used this frame (a panel on top closed); nothing else acts on it.</summary>
    public void TakeBackKey() => _backTaken = true;

    public int touchCount => _frame.Touches.Count;
    public Touch GetTouch(int index) => _frame.Touches[index];
    public bool GetMouseButton(int button) => button == 0 && _frame.MouseHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && _frame.MouseDown;
    public bool GetMouseButtonUp(int button) => button == 0 && _frame.MouseUp;
    public Vector3 mousePosition => new(_frame.MousePosition, 0);
    public float mouseScrollDelta => _frame.Scroll;
    public bool GetKey(Key k) => _frame.KeysHeld.Contains(k);
    public bool GetKeyDown(Key k) => _frame.KeysDown.Contains(k);
    /// <summary>The back key: Escape on the desktop (B or Back on a pad).</summary>
    public bool backKeyDown => !_backTaken &&
        (_frame.KeysDown.Contains(Key.Escape) || _frame.KeysDown.Contains(Key.PadB) || _frame.KeysDown.Contains(Key.PadBack));
    public float stickX => _frame.StickX;
    /// <summary>The characters typed this frame.</summary>
    public string inputString => _frame.Typed.Length == 0 ? "" : _frame.Typed.ToString();

    /// <summary>True when any pointer press or touch began this frame.</summary>
    public bool AnyPressBegan
    {
        get
        {
            if (_frame.MouseDown) return true;
            foreach (var t in _frame.Touches) if (t.phase == TouchPhase.Began) return true;
            return false;
        }
    }

    /// <summary>A UI element that took this frame's press; scene code may skip world input then.</summary>
    public object? PointerCapturedBy { get; set; }
}
