using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Plays the game from the keyboard. Over the board, the arrows move a cursor, Space or Enter picks
/// up the piece under it and an arrow then swaps it (through the piece's swipe handling). Tab and
/// Shift+Tab step through the board and every button that can be pressed now; over the buttons the
/// arrows move to the nearest button that way, Enter or Space presses. Escape presses the Cancel,
/// Close, pause or resume button in reach. A gamepad plays through the same keys (see
/// <see cref="GamepadInput"/>): its B lets go of a picked-up piece or does what Escape does, short of
/// opening the pause panel, and its Start presses only the pause or resume button. The focus and
/// cursor show once a key has been used (the first step key only shows them) and hide at a mouse press.
/// </summary>
public sealed class KeyboardControl : Component
{
    public FrameMarker? focusFrame;
    public FrameMarker? cursorFrame;
    public Color focusColor = Color.White;
    public Color cursorColor = Color.White;

    private readonly List<SceneObject> buttons = new();
    private long collectedFor = -1;
    private Board? board;
    private PieceSelection? selection;
    private PauseManager? pause;
    private SceneObject? focused;
    private SceneObject? covered;
    private bool onBoard;
    private bool shown;

    /// <summary>The cursor's cell on the board.</summary>
    public (int Column, int Row) Cursor { get; private set; }

    /// <summary>The button with the focus; none while the focus is on the board.</summary>
    public SceneObject? Focused => onBoard ? null : focused;

    public bool FocusOnBoard => onBoard;

    public override void Start()
    {
        board = FindSingle<Board>();
        selection = FindSingle<PieceSelection>();
        pause = FindSingle<PauseManager>();
        if (board is not null) Cursor = (board.width / 2, board.height / 2);
    }

    public override void Update()
    {
        if (Input.GetButtonDown(0)) shown = false;
        var keys = Engine.Keyboard.Pressed;
        // Until a key is used the marks stay hidden and nothing here needs to look at the scene.
        if (keys.Count == 0 && !shown)
        {
            if (focusFrame?.Outline is not null) focusFrame.Hide();
            if (cursorFrame?.Outline is not null) cursorFrame.Hide();
            return;
        }
        for (var i = 0; i < keys.Count; i++)
        {
            var revealing = !shown;
            shown = true;
            Refresh();
            // A step key while the marks are hidden only shows where the focus is; Enter, Space and Escape act at once.
            if (revealing && keys[i] is Key.Tab or Key.BackTab or Key.Left or Key.Right or Key.Up or Key.Down) continue;
            Handle(keys[i]);
        }
        Refresh();
        Draw();
    }

    private void Handle(Key key)
    {
        switch (key)
        {
            case Key.Escape:
                var escape = buttons.FirstOrDefault(b => b.GetComponent<EscapeButton>() is not null);
                if (escape is not null) Press(escape);
                else selection?.Clear();
                return;
            case Key.Back:
                if (selection?.Selected is not null)
                {
                    selection.Clear();
                    return;
                }
                var back = buttons.FirstOrDefault(b => b.GetComponent<EscapeButton>() is not null && b != pause?.pauseButton);
                if (back is not null) Press(back);
                return;
            case Key.Pause:
                var toggle = buttons.FirstOrDefault(b => b.GetComponent<EscapeButton>() is not null && PausesOrResumes(b));
                if (toggle is not null) Press(toggle);
                return;
            case Key.Tab:
            case Key.BackTab:
                Cycle(key == Key.Tab ? 1 : -1);
                return;
        }
        if (onBoard) BoardKey(key);
        else ButtonKey(key);
    }

    private void BoardKey(Key key)
    {
        if (board is null) return;
        if (Direction(key) is { } direction)
        {
            if (selection?.Selected is not null)
            {
                if (board.currentState != GameState.move) return;
                selection.SwipeToward(direction);
            }
            Cursor = (Math.Clamp(Cursor.Column + (int)direction.X, 0, board.width - 1), Math.Clamp(Cursor.Row + (int)direction.Y, 0, board.height - 1));
            return;
        }
        if (key is not (Key.Space or Key.Enter) || selection is null) return;
        if (selection.Selected is not null)
        {
            selection.Clear();
            return;
        }
        var piece = board.allDots[Cursor.Column, Cursor.Row];
        if (piece.IsPresent() && board.currentState == GameState.move) selection.Select(piece);
    }

    private void ButtonKey(Key key)
    {
        if (!focused.IsPresent()) return;
        if (key is Key.Space or Key.Enter)
        {
            Press(focused);
            return;
        }
        if (Direction(key) is not { } direction) return;
        if (direction.Y == 0 && focused.GetComponent<IStepAnswer>() is { } stepper)
        {
            stepper.Step((int)direction.X);
            return;
        }
        // Canvas y grows downwards.
        var way = new Vector2(direction.X, -direction.Y);
        var from = Centre(focused);
        SceneObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == focused) continue;
            var d = Centre(b) - from;
            var ahead = Vector2.Dot(d, way);
            if (ahead < 1f) continue;
            var aside = Math.Abs(d.X * way.Y - d.Y * way.X);
            var score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) focused = best;
    }

    private void Cycle(int step)
    {
        // The board, when it can be played, is the first stop of the ring.
        var stops = new List<SceneObject?>();
        if (BoardReachable()) stops.Add(null);
        stops.AddRange(buttons);
        if (stops.Count == 0) return;
        var at = onBoard ? stops.IndexOf(null) : focused is null ? -1 : stops.IndexOf(focused);
        var next = at < 0 ? (step > 0 ? 0 : stops.Count - 1) : ((at + step) % stops.Count + stops.Count) % stops.Count;
        onBoard = stops[next] is null;
        if (!onBoard) focused = stops[next];
    }

    /// <summary>Whether a button is the pause button or one on the pause panel (its Resume).</summary>
    private bool PausesOrResumes(SceneObject button)
    {
        if (pause is null) return false;
        if (button == pause.pauseButton) return true;
        for (var up = button.Parent; up is not null; up = up.Parent)
        {
            if (up == pause.pausePanel) return true;
        }
        return false;
    }

    private static void Press(SceneObject target)
    {
        var button = target.GetComponent<UiButton>();
        if (button is { Enabled: true })
        {
            button.Click();
            return;
        }
        foreach (var c in target.Components)
        {
            if (c is IPressAnswer answer) answer.Answer();
        }
    }

    /// <summary>Keeps the focus on something that can be used now: the board when it is in reach, else a button.</summary>
    private void Refresh()
    {
        Collect();
        var reachable = BoardReachable();
        if (onBoard && !reachable) onBoard = false;
        if (!onBoard && (focused is null || !buttons.Contains(focused)))
        {
            // A button covered by a panel gets the focus back when the panel closes.
            if (focused.IsPresent() && focused.Shown) covered = focused;
            if (covered is not null && buttons.Contains(covered))
            {
                focused = covered;
                covered = null;
            }
            else if (reachable) onBoard = true;
            else focused = buttons.FirstOrDefault(b => b.GetComponent<DefaultFocus>() is not null) ?? (buttons.Count > 0 ? buttons[0] : null);
        }
    }

    private void Draw()
    {
        var camera = Engine.MainCamera;
        if (cursorFrame is not null)
        {
            if (shown && onBoard && board is not null && camera is not null)
            {
                var side = camera.PixelsPerUnit;
                cursorFrame.Show(camera.WorldToCanvas(new Vector2(Cursor.Column, Cursor.Row)), new Vector2(side, side), cursorColor, 3f);
            }
            else if (cursorFrame.Outline is not null)
            {
                cursorFrame.Hide();
            }
        }
        if (focusFrame is null) return;
        if (shown && !onBoard && focused.IsPresent())
        {
            var look = Animator.LookOf(focused);
            var widget = focused.GetComponent<UiButton>()!;
            var size = new Vector2(widget.Width * look.Scale.X, widget.Height * look.Scale.Y) + new Vector2(12f, 12f);
            focusFrame.Show(Centre(focused), size, focusColor, 4f);
        }
        else if (focusFrame.Outline is not null)
        {
            focusFrame.Hide();
        }
    }

    /// <summary>Whether a press on the cursor's cell would reach the board rather than a panel over it.</summary>
    private bool BoardReachable()
    {
        if (board is null || Engine.MainCamera is not { } camera || !board.Owner.Shown) return false;
        var world = new Vector2(Cursor.Column, Cursor.Row);
        var hit = Engine.HitTest(camera.WorldToCanvas(world), world);
        return hit is null || hit.GetComponent<UiElement>() is null;
    }

    /// <summary>Every shown button that a press at its centre would reach, in scene order.</summary>
    private void Collect()
    {
        // Which buttons a press would reach changes only with what hit-tests depend on; testing each
        // button every frame was most of an idle frame's work.
        if (Engine.FastPaths && collectedFor == Engine.HitTargetsVersion) return;
        collectedFor = Engine.HitTargetsVersion;
        buttons.Clear();
        var retained = Engine.RetainedRoots;
        for (var i = 0; i < retained.Count; i++) Collect(retained[i]);
        if (Engine.CurrentScene is not { } scene) return;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    private void Collect(SceneObject obj)
    {
        if (obj.IsRemoved || !obj.ShownSelf) return;
        if (obj.GetComponent<UiButton>() is { } button && obj.GetComponent<SkipKeyboardFocus>() is null
            && (button.Enabled || obj.GetComponent<IPressAnswer>() is not null))
        {
            var centre = Centre(obj);
            if (Engine.HitTest(centre, Vector2.Zero) == obj) buttons.Add(obj);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private static Vector2 Centre(SceneObject obj)
    {
        var look = Animator.LookOf(obj);
        return new Vector2(obj.Position.X + look.Offset.X, obj.Position.Y + look.Offset.Y);
    }

    private static Vector2? Direction(Key key) => key switch
    {
        Key.Left => new Vector2(-1, 0),
        Key.Right => new Vector2(1, 0),
        Key.Up => new Vector2(0, 1),
        Key.Down => new Vector2(0, -1),
        _ => null,
    };
}
