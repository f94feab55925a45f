using Blastline.Engine;

namespace Blastline;

/// <summary>The six playable characters in carousel order, and how each one is built.</summary>
public static partial class CharacterCatalog
{
    public const int Count = 6;
    public const int SkinCount = 3;

    /// <summary>The animator states every playable character has beside the built-in locomotion.</summary>
    public const string VictoryState = "Victory11";
    public const string SpecialAttackState = "SpecialAttackPower";
    public const string ThrowState = "KB_Projectile_3";

    static ColorF H(string hex) => ColorF.Hex(hex);

    public static readonly IReadOnlyList<CharacterDefinition> All = new CharacterDefinition[]
    {
        new("Rookie", "Rookie", FigureLayout.Split, 1.78f, 1.0f, H("#E0AC69"), H("#2B2B2B"), CharacterGear.Cap, H("#4B5D3A"),
            new SkinDefinition[]
            {
                new("Field", H("#5E7147"), H("#3B3F35"), H("#E0AC69")),
                new("Desert", H("#B59A6A"), H("#3B3F35"), H("#E0AC69")),
                new("Navy", H("#2F4A6D"), H("#3B3F35"), H("#E0AC69")),
            }, 0, new[] { 0, 150, 300 }, VictoryState),
        new("Scout", "Scout", FigureLayout.Split, 1.86f, 0.88f, H("#C68642"), H("#1F2A30"), CharacterGear.Backpack, H("#7A5230"),
            new SkinDefinition[]
            {
                new("Teal", H("#2A7F7A"), H("#2E3440"), H("#C68642")),
                new("Ember", H("#C2562B"), H("#2E3440"), H("#C68642")),
                new("Frost", H("#9DB6C8"), H("#2E3440"), H("#C68642")),
            }, 600, new[] { 200, 300, 450 }, "Walk"),
        new("Brute", "Brute", FigureLayout.Split, 1.84f, 1.32f, H("#8D5524"), H("#3A2A1E"), CharacterGear.Helmet, H("#3C4A3A"),
            new SkinDefinition[]
            {
                new("Crimson", H("#8E2C2A"), H("#2F2F33"), H("#8D5524")),
                new("Steel", H("#5C6770"), H("#2F2F33"), H("#8D5524")),
                new("Olive", H("#6B6B3A"), H("#2F2F33"), H("#8D5524")),
            }, 1200, new[] { 300, 450, 600 }, "SpecialAttackPower"),
        new("Agent", "Agent", FigureLayout.Split, 1.80f, 0.96f, H("#F1C27D"), H("#111111"), CharacterGear.Shades, H("#0E0E10"),
            new SkinDefinition[]
            {
                new("Midnight", H("#1E2230"), H("#16181F"), H("#F1C27D")),
                new("Charcoal", H("#3C3F46"), H("#16181F"), H("#F1C27D")),
                new("Ivory", H("#D8D2C4"), H("#16181F"), H("#F1C27D")),
            }, 2000, new[] { 400, 600, 800 }, "Shoot"),
        // All three meshes take the skin: a commando's camouflage covers face and legs too.
        new("Commando", "Commando", FigureLayout.Split, 1.82f, 1.1f, H("#D1A37A"), H("#23261F"), CharacterGear.Beret, H("#7A1F24"),
            new SkinDefinition[]
            {
                new("Jungle", H("#4F6B3A"), H("#3E5530"), H("#6E7F4A")),
                new("Arctic", H("#D9DEE2"), H("#A9B3BA"), H("#EEF1F3")),
                new("Night Ops", H("#26282E"), H("#1B1C21"), H("#3A3D45")),
            }, 3000, new[] { 500, 750, 1000 }, VictoryState),
        // One mesh in two slots: the helmeted head, and the armour suit.
        new("Spectre", "Spectre", FigureLayout.TwoSlot, 1.9f, 1.05f, H("#C9D1D9"), H("#C9D1D9"), CharacterGear.Visor, H("#33E1FF"),
            new SkinDefinition[]
            {
                new("Chrome", H("#8E99A4"), H("#8E99A4"), H("#D5DCE2")),
                new("Gold", H("#B8923A"), H("#B8923A"), H("#E6C66A")),
                new("Onyx", H("#2A2D34"), H("#2A2D34"), H("#51555E")),
            }, 4500, new[] { 700, 1000, 1400 }, "KB_Projectile_3"),
    };

    static FighterStance S(float sx, float sz, float ex, float ey, float lx, float ly, float lz, float lex, float lean, float crouch)
        => new(new(sx, 0, sz), new(ex, ey, 0), new(lx, ly, lz), new(lex, 0, 0), lean, crouch);

    /// <summary>
    /// Each fighter's carry, in carousel order, fitted to its build so the left hand meets the
    /// fore-end: the rookie at the ready, the scout low and loose, the brute hugging it across a
    /// wide chest, the agent tight and level, commando and spectre swung well across.
    /// </summary>
    public static readonly IReadOnlyList<FighterStance> Stances = new[]
    {
        S(-20, 0, -80, 30, -60, 0, -25, -10, 4f, 4f),
        S(-10, 0, -80, 30, -40, 0, -20, -30, 2f, 2f),
        S(-30, 0, -80, 40, -75, -20, -15, 0, 6f, 9f),
        S(-10, 0, -90, 20, -65, 0, -30, 0, 1f, 0f),
        S(-20, -5, -80, 40, -45, 20, -45, -10, 7f, 7f),
        S(-20, -5, -80, 40, -50, 0, -25, -20, 3f, 3f),
    };

    public static CharacterDefinition Get(int index) => All[index];

    /// <summary>The carousel's prices, in carousel order.</summary>
    public static int[] Prices => All.Select(c => c.Price).ToArray();

    /// <summary>Prices of skin s (1 to 3) for every character, in carousel order.</summary>
    public static int[] SkinPrices(int skin) => All.Select(c => c.SkinPrices[skin - 1]).ToArray();

    /// <summary>The state each display model plays in the shop.</summary>
    public static string[] ShowcaseStates => All.Select(c => c.ShowcaseState).ToArray();
}
