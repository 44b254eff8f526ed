/*
 * Copies the sprite and string into the widgets once, in Start; GoalManager writes later progress
 * straight into thisText, leaving thisString at its first value.
 */
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Shows one goal: its picture and its progress text.</summary>
public sealed class GoalPanel : Component
{
    public UiImage? thisImage;
    public Sprite? thisSprite;
    public UiText? thisText;
    public string thisString = "";

    public override void Start() => SetUp();

    private void SetUp()
    {
        if (thisImage is not null) thisImage.Sprite = thisSprite;
        if (thisText is not null) thisText.Text = thisString;
    }
}
