namespace Tileburst.Game;

/// <summary>The words of the house ads the local ad layer serves: they advertise the game itself.</summary>
internal static class HouseAds
{
    public const string Title = "Tileburst";
    public const string Badge = "Ad";
    public const string CallToAction = "Play";
    public const string InterstitialDetail = "Bombs, locks and slime await!";
    public const string LandingBody = "You are playing it already!";
    public const string LandingDetail = "Enjoy your next level.";
    public const string VideoTitle = "Bonus video";
    public const string VideoBody = "Watch the pieces burst";
    public const string VideoDetail = "Just for fun: watching earns nothing.";
    public const string Watched = "Thanks for watching!";
    public const string Close = "Close";

    public static string Levels(int count) => count == 1 ? "Play 1 handmade level!" : $"Play {count} handmade levels!";

    // The video grants nothing: the countdown says only when it can be closed.
    public static string Countdown(int seconds) => $"Close in {seconds}...";
}
