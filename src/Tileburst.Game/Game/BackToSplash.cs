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
            // A save file may hold fewer entries than there are levels: the record grows to hold them.
            gameData.EnsureEntry(next, board.world?.levels.Length ?? 0);
            var unlocked = gameData.saveData.isActive;
            if (next >= 0 && next < unlocked.Length) unlocked[next] = true;
            gameData.Save();
        }
        Engine.LoadScene(sceneToLoad);
    }

    public void LoseOK() => Engine.LoadScene(sceneToLoad);
}
