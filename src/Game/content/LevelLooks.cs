/*
 * Supplies the colours and light of a level from tables keyed by theme. Palette gives the surface
 * colours that the layout generator takes along, and the two Look overloads give sky, fog and sun,
 * the one for a level starting from the one for its theme and shifting it when the mode is Zombie.
 * Nothing is cached or shared, so each call builds new objects. IsDark looks at the theme alone,
 * so a Zombie level's dusk does not by itself make it dark.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline;

/// <summary>Palettes and skies by theme; Zombie levels take the same places at dusk.</summary>
public static class LevelLooks
{
    static ColorF H(string hex) => ColorF.Hex(hex);

    /// <summary>
    /// The last arm serves Night and any theme not named above it. The generator draws colour
    /// indexes below the lengths of Walls and Accents, so adding or removing an entry changes which
    /// colours existing seeds pick. For Yard it uses wall indexes 0 to 2 without asking the length,
    /// which the three walls here match.
    /// </summary>
    public static LevelPalette Palette(LevelTheme theme) => theme switch
    {
        LevelTheme.Yard => new LevelPalette(
            Ground: H("#6E8F47"), Road: H("#A88F66"), Pavement: H("#B9A27A"), Marking: H("#D8C9A3"),
            Boundary: H("#8A6440"), BoundaryTrim: H("#6B4A2E"),
            Walls: new[] { H("#D9C7A7"), H("#C9826B"), H("#E5DCC8") },
            Roof: H("#8E3B2F"), Window: H("#3E5668"), WindowGlow: H("#0E1A22"), Door: H("#5B3A22"),
            Crate: H("#B8864B"), CrateEdge: H("#7A5328"), Cover: H("#9C9080"), Metal: H("#7C858C"),
            Accents: new[] { H("#C0392B"), H("#D9A441"), H("#3D7EA6") },
            Foliage: H("#3F6B2E"), Trunk: H("#5A3E28"), LampGlow: H("#FFE7A8")),
        LevelTheme.Streets => new LevelPalette(
            Ground: H("#4A4D52"), Road: H("#3A3C40"), Pavement: H("#8E8B85"), Marking: H("#E8D27A"),
            Boundary: H("#7D6A5C"), BoundaryTrim: H("#5E4E43"),
            Walls: new[] { H("#B06A4F"), H("#C9B79C"), H("#8796A3"), H("#D6A05B") },
            Roof: H("#4B4744"), Window: H("#2E4756"), WindowGlow: H("#142530"), Door: H("#3B2F2A"),
            Crate: H("#A9794A"), CrateEdge: H("#6D4A2A"), Cover: H("#B4B0A8"), Metal: H("#6F777E"),
            Accents: new[] { H("#B8322E"), H("#2F6690"), H("#E0B23A"), H("#3A7D44") },
            Foliage: H("#4A7A3A"), Trunk: H("#5A4432"), LampGlow: H("#FFE2A0")),
        LevelTheme.Warehouse => new LevelPalette(
            Ground: H("#8C8A84"), Road: H("#7A7873"), Pavement: H("#9A978F"), Marking: H("#E3B52F"),
            Boundary: H("#9EA3A6"), BoundaryTrim: H("#4E6A85"),
            Walls: new[] { H("#A9AEB1"), H("#8F9599") },
            Roof: H("#5C6266"), Window: H("#31475A"), WindowGlow: H("#172633"), Door: H("#3F4A52"),
            Crate: H("#BF8D52"), CrateEdge: H("#7E5830"), Cover: H("#B0ADA5"), Metal: H("#5F676D"),
            Accents: new[] { H("#C2452D"), H("#2D6E9E"), H("#3E8A5A"), H("#D9962B") },
            Foliage: H("#4C7040"), Trunk: H("#54402E"), LampGlow: H("#FFF1C9")),
        LevelTheme.Industrial => new LevelPalette(
            Ground: H("#7D7464"), Road: H("#5F5A52"), Pavement: H("#938A78"), Marking: H("#E8C547"),
            Boundary: H("#8A8F91"), BoundaryTrim: H("#C9A227"),
            Walls: new[] { H("#9A8A76"), H("#7D8C8E"), H("#B5A48A") },
            Roof: H("#5D5148"), Window: H("#34495A"), WindowGlow: H("#16232E"), Door: H("#44392F"),
            Crate: H("#AE7E48"), CrateEdge: H("#6E4C29"), Cover: H("#A8A294"), Metal: H("#8D9499"),
            Accents: new[] { H("#B5562B"), H("#D7B43A"), H("#4F7A8C"), H("#8C3B2E") },
            Foliage: H("#56703C"), Trunk: H("#4E3B2A"), LampGlow: H("#FFD98A")),
        _ => new LevelPalette(
            Ground: H("#3A3E46"), Road: H("#2C2F35"), Pavement: H("#5C5E66"), Marking: H("#C8B060"),
            Boundary: H("#5A5462"), BoundaryTrim: H("#403A46"),
            Walls: new[] { H("#8A5E55"), H("#6E7486"), H("#8E806C"), H("#62706A") },
            Roof: H("#2A2A30"), Window: H("#E8B866"), WindowGlow: H("#C98B2E"), Door: H("#2A2220"),
            Crate: H("#7E5E3E"), CrateEdge: H("#4E3822"), Cover: H("#6C6A68"), Metal: H("#525A62"),
            Accents: new[] { H("#8E2C2A"), H("#2B4E6E"), H("#A88A34"), H("#2F5E3A") },
            Foliage: H("#2C4A2C"), Trunk: H("#3A2C22"), LampGlow: H("#FFD27A")),
    };

    /// <summary>
    /// As in Palette, the last arm covers Night and any unnamed theme. Fog density stays above zero
    /// in each arm, and LevelLook.Apply turns fog on only for such a value. The final vector is the
    /// sun's rotation in degrees, pitch first and heading second.
    /// </summary>
    public static LevelLook Look(LevelTheme theme) => theme switch
    {
        LevelTheme.Yard => new LevelLook(H("#3B78C2"), H("#CFE3F0"), new ColorF(0.40f, 0.42f, 0.46f),
            H("#C9DCE8"), 0.010f, new ColorF(1f, 0.95f, 0.84f), 1.05f, new Vector3(50f, 35f, 0f)),
        LevelTheme.Streets => new LevelLook(H("#4A7FB8"), H("#D5DEE6"), new ColorF(0.40f, 0.41f, 0.45f),
            H("#C4CDD6"), 0.011f, new ColorF(1f, 0.94f, 0.86f), 1.0f, new Vector3(55f, -30f, 0f)),
        LevelTheme.Warehouse => new LevelLook(H("#7C94AB"), H("#D8DCDD"), new ColorF(0.44f, 0.44f, 0.46f),
            H("#C7CCCF"), 0.012f, new ColorF(1f, 0.97f, 0.92f), 0.95f, new Vector3(62f, 20f, 0f)),
        LevelTheme.Industrial => new LevelLook(H("#C58A56"), H("#F0D3A6"), new ColorF(0.43f, 0.39f, 0.36f),
            H("#E2C39B"), 0.013f, new ColorF(1f, 0.84f, 0.64f), 1.05f, new Vector3(32f, 60f, 0f)),
        _ => new LevelLook(H("#0A1024"), H("#2A3A5C"), new ColorF(0.30f, 0.32f, 0.44f),
            H("#222D46"), 0.017f, new ColorF(0.62f, 0.70f, 0.98f), 0.7f, new Vector3(58f, -40f, 0f)),
    };

    /// <summary>The look of one level: the theme's, at dusk with a green haze for the Zombie campaign.</summary>
    public static LevelLook Look(LevelDefinition level)
    {
        var look = Look(level.Theme);
        // Other modes keep the theme's look untouched.
        if (level.Mode != LevelMode.Zombie) return look;
        var haze = H("#6E7F5E");
        // Blending keeps a trace of the theme, so Zombie levels still differ from each other. Fog
        // density is a floor instead: the themes range from 0.010 to 0.017, so each is raised to
        // 0.024. For Yard the sun drops from 1.05 to 0.84, and its pitch from 50 to 22 degrees
        // while the heading of 35 stays, which keeps shadows falling the same way but longer.
        return look with
        {
            SkyTop = ColorF.Lerp(look.SkyTop, H("#1F1A2E"), 0.65f),
            SkyBottom = ColorF.Lerp(look.SkyBottom, H("#8A6E5A"), 0.6f),
            Ambient = ColorF.Lerp(look.Ambient, new ColorF(0.26f, 0.30f, 0.26f), 0.5f),
            FogColor = ColorF.Lerp(look.FogColor, haze, 0.7f),
            FogDensity = MathF.Max(look.FogDensity, 0.024f),
            SunColor = ColorF.Lerp(look.SunColor, H("#E39A6A"), 0.5f),
            SunIntensity = look.SunIntensity * 0.8f,
            SunEuler = new Vector3(22f, look.SunEuler.Y, 0f),
        };
    }

    /// <summary>Night-like levels light their windows and lamps.</summary>
    public static bool IsDark(LevelDefinition level) => level.Theme == LevelTheme.Night;
}
