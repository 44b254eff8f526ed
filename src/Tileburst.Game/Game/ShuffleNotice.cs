using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Tells the player when a board with no move left is dealt out again.</summary>
public sealed class ShuffleNotice : Component
{
    public const string Message = "No moves left: shuffling";

    /// <summary>The notice to show; hidden in the scene.</summary>
    public SceneObject? notice;
    public float seconds = 1.6f;

    private Board? board;
    private double hideAt;

    public override void Start()
    {
        board = FindSingle<Board>();
        if (board is not null) board.ShuffleStarted += Show;
    }

    public override void OnDisable()
    {
        if (board is not null) board.ShuffleStarted -= Show;
    }

    private void Show()
    {
        hideAt = Time.Now + seconds;
        notice?.SetShown(true);
    }

    public override void Update()
    {
        if (notice is not null && notice.ShownSelf && Time.HasReached(hideAt)) notice.SetShown(false);
    }
}
