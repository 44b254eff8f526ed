using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// One piece: glides to its cell, enters itself into the board's grid as it starts moving, turns a
/// press and release into a swipe, swaps with its neighbour and undoes a swap that made no match.
/// </summary>
public sealed class Dot : Component
{
    public int column;
    public int row;
    public int previousColumn;
    public int previousRow;
    public int targetX;
    public int targetY;
    public bool isMatched;

    private Animator animator = null!;
    private float shineDelay;
    private float shineDelaySeconds;
    private EndGameManager? endGameManager;
    private HintManager? hintManager;
    private FindMatches findMatches = null!;
    private Board board = null!;

    public SceneObject? otherDot;
    private Vector2 firstTouchPostion;
    private Vector2 finalTouchPosition;
    private Vector2 temPosition;
    public float swipeAngle;
    public float swipeResist = 1f;

    public bool isColorBomb;
    public bool isColumnBomb;
    public bool isRowBomb;
    public bool isAdjacentBomb;
    public Template? adjacentMarker;
    public Template? rowArrow;
    public Template? columnArrow;
    public Template? colorBomb;

    /// <summary>The animation parameters of the shake a refused swipe gives, one per direction.</summary>
    internal const string RefusedRight = "RefusedRight";
    internal const string RefusedUp = "RefusedUp";
    internal const string RefusedLeft = "RefusedLeft";
    internal const string RefusedDown = "RefusedDown";

    /// <summary>What the press now held on this piece may still become when it is released.</summary>
    private enum Hold
    {
        /// <summary>Nothing: no press, or one made while the game was paused or over.</summary>
        None,

        /// <summary>A swipe: the press came while the board took moves, and it has taken them since.</summary>
        Swipe,

        /// <summary>A refused swipe: the board was busy at the press or has been since.</summary>
        Busy,
    }

    private Hold hold;

    /// <summary>The colour tag: the tag of the piece's scene object.</summary>
    public string Color => Owner.Tag;

    public override void Start()
    {
        isColumnBomb = false;
        isRowBomb = false;
        isColorBomb = false;
        isAdjacentBomb = false;

        shineDelay = Random.Range(3f, 6f);
        shineDelaySeconds = shineDelay;

        animator = GetComponent<Animator>()!;
        endGameManager = FindSingle<EndGameManager>();
        hintManager = FindSingle<HintManager>();
        board = FindWithTag(Board.BoardTag)!.GetComponent<Board>()!;
        findMatches = FindSingle<FindMatches>()!;
    }

    public override void Update()
    {
        // A press the board stopped taking moves under is stale: the pieces may have moved beneath it.
        if (hold == Hold.Swipe && board.currentState != GameState.move) hold = board.currentState == GameState.wait ? Hold.Busy : Hold.None;

        shineDelaySeconds -= Time.DeltaTime;
        if (shineDelaySeconds <= 0f)
        {
            shineDelaySeconds = shineDelay;
            shine = StartRoutine(StartShineCo(), shine);
        }

        targetX = column;
        targetY = row;

        var p = Owner.Position;
        if (Math.Abs(targetX - p.X) > 0.1)
        {
            temPosition = new Vector2(targetX, p.Y);
            Owner.Position = new Vector3(Lerp(new Vector2(p.X, p.Y), temPosition), 0f);
            EnterGrid();
        }
        else
        {
            temPosition = new Vector2(targetX, p.Y);
            Owner.Position = new Vector3(temPosition, 0f);
        }

        p = Owner.Position;
        if (Math.Abs(targetY - p.Y) > 0.1)
        {
            temPosition = new Vector2(p.X, targetY);
            Owner.Position = new Vector3(Lerp(new Vector2(p.X, p.Y), temPosition), 0f);
            EnterGrid();
        }
        else
        {
            temPosition = new Vector2(p.X, targetY);
            Owner.Position = new Vector3(temPosition, 0f);
        }
    }

    // x + 0.6 (target - x) on each axis; Vector2.Lerp computes x (1 - t) + target t, which rounds differently.
    private static Vector2 Lerp(Vector2 a, Vector2 b) => a + (b - a) * 0.6f;

    private void EnterGrid()
    {
        if (board.allDots[column, row] == Owner) return;
        board.allDots[column, row] = Owner;
        findMatches.FindAllMatches();
    }

    public override void OnPointerDown()
    {
        if (animator.IsPresent()) animator.SetBool("Touched", true);
        if (hintManager.IsPresent()) hintManager.DestroyHint();
        // Every press is measured from where it was made; only one made while the board takes moves can swap.
        firstTouchPostion = Input.WorldPosition;
        hold = board.currentState switch
        {
            GameState.move => Hold.Swipe,
            GameState.wait => Hold.Busy,
            _ => Hold.None,
        };
    }

    public override void OnPointerUp()
    {
        animator.SetBool("Touched", false);
        var made = hold;
        hold = Hold.None;
        finalTouchPosition = Input.WorldPosition;
        if (made == Hold.Swipe && board.currentState == GameState.move)
        {
            CalculateAngle();
            return;
        }
        // Not played: a swipe long enough, made or let go while the board was busy, is answered all the same.
        var drag = finalTouchPosition - firstTouchPostion;
        if ((made == Hold.Busy || board.currentState == GameState.wait) && LongEnough(drag)) Refuse(Heading(drag));
    }

    public override void OnPointerHover()
    {
        // A testing shortcut, and only on a board that takes moves: mid-cascade it would change what a
        // pass destroys, and a piece that is already a bomb keeps the one kind and marker it has.
        if (!board.devShortcuts || !Input.GetButtonDown(1) || board.currentState != GameState.move) return;
        if (isColorBomb || isRowBomb || isColumnBomb || isAdjacentBomb) return;
        MakeAdjacentBomb();
    }

    /// <summary>
    /// A press at one world point and a release at another, as a drag would make them on this piece:
    /// click-click and the keyboard swap through here, so the swipe rules decide as for a drag.
    /// </summary>
    internal void Swipe(Vector2 from, Vector2 to)
    {
        if (hintManager.IsPresent()) hintManager.DestroyHint();
        if (board.currentState != GameState.move) return;
        // A press still held on this piece is spent: its start is overwritten here.
        hold = Hold.None;
        firstTouchPostion = from;
        finalTouchPosition = to;
        CalculateAngle();
    }

    private void CalculateAngle()
    {
        var dx = finalTouchPosition.X - firstTouchPostion.X;
        var dy = finalTouchPosition.Y - firstTouchPostion.Y;
        if (LongEnough(new Vector2(dx, dy)))
        {
            board.currentState = GameState.wait;
            swipeAngle = MathF.Atan2(dy, dx) * 180f / 3.1415927f;
            Movepieces(new Vector2(dx, dy));
            board.currentDot = this;
        }
        else
        {
            board.currentState = GameState.move;
        }
    }

    // Each axis on its own, strictly longer: the length of the swipe is not used.
    private bool LongEnough(Vector2 drag) => Math.Abs(drag.Y) > swipeResist || Math.Abs(drag.X) > swipeResist;

    private void Movepieces(Vector2 drag)
    {
        if (SwipeDirection(swipeAngle, column, row, board.width, board.height) is { } direction)
        {
            MovePiecesActual(direction);
        }
        else
        {
            board.currentState = GameState.move;
            Refuse(Heading(drag));
        }
    }

    /// <summary>The way a drag mostly went, for the shake of a refusal: its longer axis, across on a tie.</summary>
    private static Vector2 Heading(Vector2 drag) =>
        Math.Abs(drag.X) >= Math.Abs(drag.Y) ? new Vector2(drag.X < 0 ? -1 : 1, 0) : new Vector2(0, drag.Y < 0 ? -1 : 1);

    /// <summary>
    /// Answers a swipe that was not played: the piece shakes toward it (drawn only, its cell and
    /// position stay) and the board tells its listeners. Once per refusal.
    /// </summary>
    private void Refuse(Vector2 way)
    {
        var parameter = way.X > 0 ? RefusedRight : way.X < 0 ? RefusedLeft : way.Y > 0 ? RefusedUp : RefusedDown;
        // Off, then on: the one-shot starts again even when the last shake is still playing.
        animator.SetBool(parameter, false);
        animator.SetBool(parameter, true);
        board.NotifySwipeRefused(this);
    }

    /// <summary>
    /// The direction a swipe angle picks within the board, or none: the rows are tried in the order
    /// right, up, left, down, so exactly -135 goes left except in column 0, and -45 goes nowhere.
    /// </summary>
    internal static Vector2? SwipeDirection(float a, int column, int row, int width, int height)
    {
        if (a > -45 && a <= 45 && column < width - 1) return new Vector2(1, 0);
        if (a > 45 && a <= 135 && row < height - 1) return new Vector2(0, 1);
        if ((a > 135 || a <= -135) && column > 0) return new Vector2(-1, 0);
        if (a < -45 && a >= -135 && row > 0) return new Vector2(0, -1);
        return null;
    }

    private void MovePiecesActual(Vector2 direction)
    {
        var dx = (int)direction.X;
        var dy = (int)direction.Y;
        otherDot = board.allDots[column + dx, row + dy];
        previousColumn = column;
        previousRow = row;
        if (!board.BlocksSwap(column, row) && !board.BlocksSwap(column + dx, row + dy) && otherDot.IsPresent())
        {
            var other = otherDot.GetComponent<Dot>()!;
            other.column -= dx;
            other.row -= dy;
            column += dx;
            row += dy;
            board.NotifySwapped(this);
            board.swapInFlight = this;
            StartRoutine(CheckMoveCo());
        }
        else
        {
            board.currentState = GameState.move;
            Refuse(direction);
        }
    }

    public IEnumerator<object?> CheckMoveCo()
    {
        var other = otherDot.IsPresent() ? otherDot.GetComponent<Dot>() : null;
        if (isColorBomb)
        {
            if (other is not null) findMatches.MatchPiecesOfColor(other.Color);
            isMatched = true;
        }
        else if (other is not null && other.isColorBomb)
        {
            findMatches.MatchPiecesOfColor(Color);
            other.isMatched = true;
        }

        yield return new WaitForSeconds(0.5f);

        if (otherDot.IsPresent())
        {
            other = otherDot.GetComponent<Dot>()!;
            if (isMatched || other.isMatched)
            {
                if (endGameManager.IsPresent() && endGameManager.requirements.gameType == GameType.Moves)
                {
                    endGameManager.CountMatchingMove();
                }
                board.swapInFlight = null;
                board.DestroyMatches();
            }
            else
            {
                other.row = row;
                other.column = column;
                column = previousColumn;
                row = previousRow;
                board.NotifySwappedBack(this);
                yield return new WaitForSeconds(0.5f);
                board.swapInFlight = null;
                board.HandBackAfterUndo();
            }
        }
        else
        {
            // The partner vanished during the wait (nothing does this in normal play): hand the board back.
            board.swapInFlight = null;
            board.HandBackAfterUndo();
        }
    }

    private IEnumerator<object?> StartShineCo()
    {
        shineRoutine ??= new ShineRoutine(this);
        shineRoutine.Restart();
        return shineRoutine;
    }

    private ShineRoutine? shineRoutine;
    private Routine? shine;

    /// <summary>
    /// One shine: "Shine" on, one frame, "Shine" off. Every piece shines every few seconds, so the
    /// routine object is kept and restarted rather than made anew, which keeps idle frames free of garbage.
    /// </summary>
    private sealed class ShineRoutine(Dot dot) : IEnumerator<object?>
    {
        private int step;

        public object? Current => null;

        public void Restart() => step = 0;

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    dot.animator.SetBool("Shine", true);
                    return true;
                case 1:
                    dot.animator.SetBool("Shine", false);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;

        public void Dispose() { }
    }

    public void PopAnimation() => animator.SetBool("Popped", true);

    public void MakeRowBomb()
    {
        if (isColumnBomb || isColorBomb || isAdjacentBomb) return;
        isRowBomb = true;
        AttachMarker(rowArrow);
    }

    public void MakeColumnBomb()
    {
        if (isRowBomb || isColorBomb || isAdjacentBomb) return;
        isColumnBomb = true;
        AttachMarker(columnArrow);
    }

    public void MakeColorBomb()
    {
        if (isColumnBomb || isRowBomb || isAdjacentBomb) return;
        isColorBomb = true;
        AttachMarker(colorBomb);
        Owner.Tag = "Color";
    }

    public void MakeAdjacentBomb()
    {
        if (isColumnBomb || isRowBomb || isColorBomb) return;
        isAdjacentBomb = true;
        AttachMarker(adjacentMarker);
    }

    private void AttachMarker(Template? marker)
    {
        // The board is looked up at start; a bomb made before that has nobody to tell.
        (board as Board)?.NotifyBombMade(this);
        if (marker is null) return;
        var obj = Instantiate(marker, Owner.Position);
        obj.SetParent(Owner);
    }
}
