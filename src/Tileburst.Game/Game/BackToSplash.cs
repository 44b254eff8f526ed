using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>The OK buttons of the win and loss panels: a win unlocks the next level; both leave the scene.</summary>
public sealed class BackToSplash : Component
{
    public string sceneToLoad = "";
    private GameData? gameData;
    private Board? board;

    public override void Start()
    {
        board = FindSingle<Board>();
        gameData = FindSingle<GameData>();
    }

    public void WinOK()
    {
        if (gameData.IsPresent() && board is not null)
        {
            var next = board.level + 1;
            // A save file may hold fewer entries than there are levels: it grows for a level of the
            // world, so the win is not lost; any other index outside it is skipped.
            var record = gameData.saveData;
            if (next >= record.isActive.Length && IsLevelOfWorld(board)) Array.Resize(ref record.isActive, next + 1);
            if (next >= 0 && next < record.isActive.Length) record.isActive[next] = true;
            gameData.Save();
        }
        Engine.LoadScene(sceneToLoad);
    }

    public void LoseOK() => Engine.LoadScene(sceneToLoad);

    private static bool IsLevelOfWorld(Board board) =>
        board.world is not null && board.level >= 0 && board.level < board.world.levels.Length;
}
