using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Marks a button that Escape presses when it can be reached: a panel's Cancel, Close, pause and resume.</summary>
public sealed class EscapeButton : Component
{
}

/// <summary>Marks the button a panel's focus starts on when it opens (Resume, Play, Next).</summary>
public sealed class DefaultFocus : Component
{
}

/// <summary>Marks a button the keyboard's focus passes over (the banner ad's press areas).</summary>
public sealed class SkipKeyboardFocus : Component
{
}

/// <summary>What a disabled button does when the keyboard presses it anyway (a locked level explains itself).</summary>
public interface IPressAnswer
{
    void Answer();
}

/// <summary>A focused control that takes Left and Right itself (a slider steps); Up and Down still move the focus.</summary>
public interface IStepAnswer
{
    void Step(int direction);
}
