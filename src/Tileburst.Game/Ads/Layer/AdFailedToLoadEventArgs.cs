/*
 * Carries the reason for a failed load to the OnAdFailedToLoad handlers.
 */
namespace Tileburst.Game.Ads;

/// <summary>Why a load failed.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;

    public string Message { get; }
}
