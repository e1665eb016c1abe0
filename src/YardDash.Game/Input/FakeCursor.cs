using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace YardDash.Game.Input;

/// <summary>
/// A recording aid: a picture that follows the mouse in place of the system pointer. K and L pick the previous
/// and next picture, Space switches between the picture and the system pointer. Not part of play.
/// </summary>
public sealed class FakeCursor : Behaviour
{
    private readonly List<GameObject> _cursors = [];
    private bool _enabled;

    /// <summary>One scene object per cursor picture, set by the scene.</summary>
    public List<GameObject> Cursors => _cursors;

    public int CurrentCursor { get; set; }

    public bool IsShowingCursor => _enabled;

    protected override void OnEnable()
    {
        Input.CursorVisible = false;
        ShowOnly(CurrentCursor);
        _enabled = true;
    }

    protected override void OnDisable() => Input.CursorVisible = true;

    protected override void Update()
    {
        var input = Input;
        Transform.Position = new Vector3(input.PointerPosition, 0f);
        if (_cursors.Count > 0 && input.GetKeyDown(Key.K))
            ShowOnly(CurrentCursor == 0 ? _cursors.Count - 1 : CurrentCursor - 1);
        if (_cursors.Count > 0 && input.GetKeyDown(Key.L))
            ShowOnly(CurrentCursor == _cursors.Count - 1 ? 0 : CurrentCursor + 1);
        if (input.GetKeyDown(Key.Space))
        {
            _enabled = !_enabled;
            input.CursorVisible = !_enabled;
            if (CurrentCursor >= 0 && CurrentCursor < _cursors.Count)
                _cursors[CurrentCursor].SetActive(_enabled);
        }
    }

    private InputState Input => InputState.For(World);

    private void ShowOnly(int index)
    {
        CurrentCursor = index;
        foreach (var cursor in _cursors)
            cursor.SetActive(false);
        if (index >= 0 && index < _cursors.Count)
            _cursors[index].SetActive(true);
    }
}
