/*
 * Start resets the level's goals and makes a panel for each under whichever of the two parents is
 * set. Only the in-game panels go into currentGoals, in the order of levelGoals, so one index
 * pairs a goal with its panel. CompareGoal then raises the counts, and UpdateGoals writes them to
 * the panels and reports the win. CompareGoal touches no text and checks no win, so its effect
 * shows only at the next UpdateGoals.
 */
using System.Globalization;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Takes the level's goals, shows them twice (introduction and play), counts destroyed things and declares the win.</summary>
public sealed class GoalManager : Component
{
    public BlankGoal[] levelGoals = [];
    public List<GoalPanel> currentGoals = new();
    public Template? goalPrefab;
    public SceneObject? goalIntroParent;
    public SceneObject? goalGameParent;
    private EndGameManager? endGame;
    private Board? board;

    public override void Start()
    {
        board = FindSingle<Board>();
        endGame = FindSingle<EndGameManager>();
        GetGoals();
        SetUpGoals();
    }

    private void GetGoals()
    {
        if (board is null || board.world is null || board.level < 0 || board.level >= board.world.levels.Length) return;
        var data = board.world.levels[board.level];
        if (data is null) return;
        levelGoals = data.levelGoals;
        // The counts live on the level data's goal objects, so one left from an earlier play would
        // carry over without this reset.
        foreach (var goal in levelGoals) goal.numberCollected = 0;
    }

    private void SetUpGoals()
    {
        if (goalPrefab is null) return;
        foreach (var goal in levelGoals)
        {
            var text = "0/" + goal.numberNeeded.ToString(CultureInfo.InvariantCulture);
            if (goalIntroParent is not null) MakePanel(goalIntroParent, goal, text);
            if (goalGameParent is not null) currentGoals.Add(MakePanel(goalGameParent, goal, text));
        }
    }

    private GoalPanel MakePanel(SceneObject parent, BlankGoal goal, string text)
    {
        var obj = Instantiate(goalPrefab!, parent.Position);
        obj.SetParent(parent);
        var panel = obj.GetComponent<GoalPanel>()!;
        panel.thisSprite = goal.goalSprite;
        // GoalPanel reads the sprite and this string only in its Start, so both have to be set
        // before that runs.
        panel.thisString = text;
        return panel;
    }

    public void CompareGoal(string goalToCompare)
    {
        foreach (var goal in levelGoals)
        {
            if (goalToCompare == goal.matchvalue) goal.numberCollected++;
        }
    }

    public void UpdateGoals()
    {
        var goalsCompleted = 0;
        for (var i = 0; i < levelGoals.Length; i++)
        {
            var goal = levelGoals[i];
            // The text stops at the needed number while the count runs on: 12 collected of 10
            // shows 10/10.
            var shown = goal.numberCollected >= goal.numberNeeded ? goal.numberNeeded : goal.numberCollected;
            // A goal without an in-game panel still counts towards the win below.
            if (i < currentGoals.Count && currentGoals[i].thisText is { } text)
            {
                text.Text = string.Create(CultureInfo.InvariantCulture, $"{shown}/{goal.numberNeeded}");
            }
            if (goal.numberCollected >= goal.numberNeeded) goalsCompleted++;
        }
        if (goalsCompleted >= levelGoals.Length)
        {
            if (endGame.IsPresent()) endGame.WinGame();
            Log.Write("You win!!!");
        }
    }
}
