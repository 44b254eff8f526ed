using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Shows the last few moves or seconds as urgent: the counter turns red and pulses, once when it
/// changes and then every second while it stays urgent. With reduce motion it only turns red.
/// </summary>
public sealed class CounterUrgency : Component
{
    public const string PulseParameter = "Pulse";

    public UiText? counter;
    public Animator? pulse;
    public Color normalColor = Color.White;
    public Color urgentColor = Color.White;
    public int movesLeft = 5;
    public int secondsLeft = 10;

    private EndGameManager? endGame;
    private int lastValue = int.MinValue;
    private double nextPulse;

    /// <summary>Whether the counter shows as urgent now.</summary>
    public bool IsUrgent { get; private set; }

    public override void Start() => endGame = FindSingle<EndGameManager>();

    public override void Update()
    {
        if (endGame is null) return;
        var value = endGame.currentCounterValue;
        var threshold = endGame.requirements.gameType == GameType.Time ? secondsLeft : movesLeft;
        // Before play the counter shows the whole limit; a limit as small as the threshold is urgent from the start.
        var urgent = value >= 1 && value <= threshold;
        if (urgent != IsUrgent && counter is not null) counter.Color = urgent ? urgentColor : normalColor;
        IsUrgent = urgent;
        if (!urgent)
        {
            lastValue = value;
            return;
        }
        if (value != lastValue || Time.Now >= nextPulse)
        {
            lastValue = value;
            nextPulse = Time.Now + 1.0;
            if (pulse is not null && !GameSettings.ReduceMotion(Preferences))
            {
                pulse.SetBool(PulseParameter, false);
                pulse.SetBool(PulseParameter, true);
            }
        }
    }
}
