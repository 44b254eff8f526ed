using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>An obstacle tile: hit points, a picture that fades with every hit, and self-removal that counts for goals.</summary>
public sealed class TileBackground : Component
{
    public int hitPoints;
    private SpriteRenderer? sprite;
    private GoalManager? goalManager;

    public override void Start()
    {
        goalManager = FindSingle<GoalManager>();
        sprite = GetComponent<SpriteRenderer>();
    }

    public override void Update()
    {
        if (hitPoints > 0) return;
        if (goalManager.IsPresent())
        {
            goalManager.CompareGoal(Owner.Tag);
            goalManager.UpdateGoals();
        }
        Destroy(Owner);
    }

    public void TakeDamage(int damage)
    {
        hitPoints -= damage;
        MakeLighter();
    }

    private void MakeLighter()
    {
        // A tile hit before its first frame has not looked up its renderer yet.
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite is null) return;
        var color = sprite.Color;
        sprite.Color = color.WithAlpha(color.A * 0.5f);
    }
}
