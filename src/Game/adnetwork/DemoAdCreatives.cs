namespace Blastline.AdNetwork;

/// <summary>How a creative's picture moves: the shapes drawn behind the advertiser's name.</summary>
public enum AdMotif { Bubbles, Stripes, Stars, Waves, Rings, Grid }

/// <summary>One fictional advertiser of the demo network, and how its ads look.</summary>
public sealed record AdCreative(string Advertiser, string Tagline, string Action, uint Back, uint Front, uint Accent, AdMotif Motif);

/// <summary>The demo network's advertisers. All made up, drawn by the game itself.</summary>
public static class DemoAdCreatives
{
    public static readonly AdCreative[] All =
    {
        new("Comet Crunch", "The cereal that breaks the sound barrier", "TRY IT", 0xFF1B2A6Bu, 0xFFFFD23Fu, 0xFFFF6B35u, AdMotif.Stars),
        new("Volt Runners", "Sneakers with a spark in every step", "SHOP NOW", 0xFF0F3D2Eu, 0xFFB8F34Au, 0xFFFFFFFFu, AdMotif.Stripes),
        new("Puzzle Grove", "Three hundred gardens to untangle", "PLAY FREE", 0xFF2E1A47u, 0xFF8EE3C8u, 0xFFF7B2D9u, AdMotif.Grid),
        new("Skyferry Air", "Fly the islands for the price of a ferry", "BOOK A SEAT", 0xFF0B4F8Au, 0xFFFFFFFFu, 0xFFFFC857u, AdMotif.Waves),
        new("Moss & Pine Tea", "Slow mornings, brewed in the hills", "FIND A CUP", 0xFF33452Bu, 0xFFEDE6C8u, 0xFFC9A227u, AdMotif.Bubbles),
        new("Turbo Kart Cup", "Drift, boost, win the bronze bolt", "RACE NOW", 0xFF5C0A0Au, 0xFFFFE14Du, 0xFF49C6E5u, AdMotif.Stripes),
        new("Pixel Pet Inn", "A hotel for the pets that live in your phone", "CHECK IN", 0xFF3D2C5Eu, 0xFFFF9EC7u, 0xFF9BF6FFu, AdMotif.Rings),
        new("Nimbus Vault", "Every photo, safe above the clouds", "GET 5 GB", 0xFF1C2430u, 0xFF7FDBFFu, 0xFFFFFFFFu, AdMotif.Bubbles),
        new("Harbour Bakes", "Sourdough at dawn, delivered warm", "ORDER", 0xFF4A2C17u, 0xFFF5D7A1u, 0xFFE76F51u, AdMotif.Waves),
        new("Orbit Chess", "Play the galaxy's patient masters", "PLAY", 0xFF101418u, 0xFFE0E6EDu, 0xFF8A7CFFu, AdMotif.Grid),
    };
}
