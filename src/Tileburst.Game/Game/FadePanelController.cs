using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Drives the fade panel over the board and the level-information panel shown before play.</summary>
public sealed class FadePanelController : Component
{
    public Animator? panelAnim;
    public Animator? gameInfoAnim;

    // Play can be pressed again while the panel slides out; a second start routine would hand the
    // board back a second later, in the middle of whatever the player's first move set going.
    private bool playStarted;

    public void Ok()
    {
        if (panelAnim is null || gameInfoAnim is null || playStarted) return;
        playStarted = true;
        panelAnim.SetBool("Out", true);
        gameInfoAnim.SetBool("Out", true);
        StartRoutine(GameStartCo());
    }

    public void GameOver()
    {
        if (panelAnim is null) return;
        panelAnim.SetBool("Out", false);
        panelAnim.SetBool("GameOver", true);
    }

    private IEnumerator<object?> GameStartCo()
    {
        yield return new WaitForSeconds(1f);
        var board = FindSingle<Board>();
        if (board is not null) board.currentState = GameState.move;
    }
}
