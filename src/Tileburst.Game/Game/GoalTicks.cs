/*
 * Checks each goal's count against its needed number every frame and sets the tick on the panel at
 * the same index in GoalManager.
 */
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Shows the tick of each in-game goal panel once its goal is met.</summary>
public sealed class GoalTicks : Component
{
    private GoalManager? goals;

    public override void Start() => goals = FindSingle<GoalManager>();

    public override void Update()
    {
        if (goals is null) return;
        var panels = goals.currentGoals;
        for (var i = 0; i < panels.Count && i < goals.levelGoals.Length; i++)
        {
            var goal = goals.levelGoals[i];
            var met = goal.numberCollected >= goal.numberNeeded;
            var tick = panels[i].Owner.FindChild("Goal Tick");
            // SetShown runs only when the state changes, not every frame.
            if (tick is not null && tick.ShownSelf != met) tick.SetShown(met);
        }
    }
}
