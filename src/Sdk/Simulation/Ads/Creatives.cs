using Curbside.Engine.Core;

namespace Curbside.Sdk.Simulation.Ads;

/// <summary>Made-up products the simulated networks advertise; every creative says plainly it is a test.</summary>
internal static class Creatives
{
    public const string TestMark = "TEST ADVERTISEMENT";

    private static readonly (string Product, string Line)[] Products =
    [
        ("Sparkle Suds", "The soap that sings while it cleans."),
        ("Zoomy Sneakers", "Run like the bin lorry is leaving."),
        ("Crunchy Oat Bites", "Breakfast with a satisfying crunch."),
        ("Glow Garden Lamps", "Your hedge, but brighter."),
        ("Puddle Pup Boots", "For dogs who love the rain."),
        ("Captain Compost", "Turn peelings into treasure."),
        ("Nimbus Umbrellas", "Bring your own little cloud."),
        ("Tidy Tiger Bags", "Roars at litter. Gently."),
    ];

    public static (string Product, string Line) Pick(int seed) => Products[(int)((uint)seed % (uint)Products.Length)];

    /// <summary>Logs a press on an ad showing <paramref name="product"/>: made up, so no page opens.</summary>
    public static void LogClick(string product, string network) =>
        Log.Info($"Ad clicked: {product} ({network}); a made-up product, so no page opens.");
}
