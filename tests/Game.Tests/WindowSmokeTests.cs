/*
 * Runs the built game in a process of its own with a real window, then judges what it leaves
 * behind: the exit code, the bench line, screenshots and the option and window files. RunGame
 * starts the process and waits for it; each test works in a temporary data directory that is
 * deleted at the end. Average, Luminance and Distance turn patches of the picture into numbers
 * that are compared with wide margins. To know where a thing appears, ShadowPoints and CrateFaces
 * load the same showcase inside the test process and project world points onto a 1280 by 720
 * screen, so they hold only while the game draws with that view and size.
 */
using System.Diagnostics;
using System.Numerics;
using Blastline.Engine;
using StbImageSharp;

namespace Blastline.Game.Tests;

/// <summary>Runs the real window for two seconds and checks the picture it leaves.</summary>
public class WindowSmokeTests
{
    [WindowFact]
    public void TheShowcaseIsDrawnLitAndWithItsPanel()
    {
        var dir = Directory.CreateTempSubdirectory("blastline-window-");
        try
        {
            string shot = Path.Combine(dir.FullName, "shot.png");
            var (exit, output) = RunGame("--scene", BuildList.Showcase, "--frames", "120", "--screenshot", shot, "--data-dir", dir.FullName, "--bench");
            Assert.True(exit == 0, "the game exited with " + exit + ":\n" + output);
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);

            // The bench line counts what the world and the UI sent to the card: the showcase's
            // figures and crates, its sky and its panel are well over ten draws and a thousand triangles.
            var line = output.Split('\n').First(l => l.StartsWith("bench frames=", StringComparison.Ordinal));
            Assert.True(BenchField(line, "draws_p50") > 10, line);
            Assert.True(BenchField(line, "triangles_p50") > 1000, line);

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);

            // Not blank: the picture has real contrast.
            var (lo, hi) = LuminanceRange(image);
            Assert.True(hi - lo > 100, $"the picture is nearly flat ({lo}..{hi})");

            // The UI panel (dark, top left) is not the sky (blue, top right).
            var panel = Average(image, 80, 300, 6);
            var sky = Average(image, 1000, 40, 6);
            Assert.True(Distance(panel, sky) > 80, $"panel {panel} looks like the sky {sky}");
            Assert.True(sky.Z > sky.X + 30, $"the sky is not blue: {sky}");

            // A crate's top and its side facing the camera are lit differently.
            var (top, side) = CrateFaces("Crate C");
            // A radius of 2 keeps the 5 by 5 patch inside one face of the crate; a larger one
            // could mix in its neighbour.
            var topColour = Average(image, (int)top.X, (int)top.Y, 2);
            var sideColour = Average(image, (int)side.X, (int)side.Y, 2);
            Assert.True(MathF.Abs(Luminance(topColour) - Luminance(sideColour)) > 12,
                $"crate faces are shaded alike: top {topColour} side {sideColour}");
            // Without this, one point on the crate and one beside it could pass the check above.
            Assert.True(Distance(topColour, sky) > 60 && Distance(sideColour, sky) > 60, "the crate is not drawn");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The sun's shadow: the grass where the ball's shadow falls is darker than the grass beside
    /// it with shadows on, and the same as it with the option off.
    /// </summary>
    [WindowFact]
    public void TheBallCastsAShadowOnTheGroundUnlessShadowsAreOff()
    {
        // The same two points are measured in both runs. The run without shadows shows that the
        // ground itself is alike at both, so the difference in the other run comes from the shadow
        // and not from the ground's own colour.
        var (shade, beside) = ShadowPoints("Ball");
        var on = ShowcaseAt(shade, beside, null);
        var off = ShowcaseAt(shade, beside, "{\"shadows\": false}");
        Assert.True(on.Shade < on.Beside - 25, $"with shadows on the shadow is {on.Shade}, beside it {on.Beside} ({shade} {beside})");
        Assert.True(MathF.Abs(off.Shade - off.Beside) < 12, $"with shadows off the shadow's place is {off.Shade}, beside it {off.Beside} ({shade} {beside})");
        Assert.True(off.Shade > on.Shade + 25, $"shadows off ({off.Shade}) are not lighter than on ({on.Shade})");
    }

    static (float Shade, float Beside) ShowcaseAt(Vector2 shade, Vector2 beside, string? options)
    {
        var dir = Directory.CreateTempSubdirectory("blastline-window-");
        try
        {
            // Written before the game starts, into the directory it is given. With null there is
            // no options file, and the defaults, which include shadows, apply.
            if (options != null) File.WriteAllText(Path.Combine(dir.FullName, "options.json"), options);
            string shot = Path.Combine(dir.FullName, "shot.png");
            var (exit, output) = RunGame("--scene", BuildList.Showcase, "--frames", "60", "--screenshot", shot, "--data-dir", dir.FullName);
            Assert.True(exit == 0, "the game exited with " + exit + ":\n" + output);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            return (Luminance(Average(image, (int)shade.X, (int)shade.Y, 3)), Luminance(Average(image, (int)beside.X, (int)beside.Y, 3)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Screen points of the ground under the middle of a shape's shadow, and of the ground a little to its side.</summary>
    static (Vector2 Shade, Vector2 Beside) ShadowPoints(string name)
    {
        // The engine runs here without a window; it serves only to learn where the ball, the sun
        // and the camera are. The one frame lets the scene settle before they are read.
        var engine = GameRunner.CreateEngine(new LaunchOptions { Scene = BuildList.Showcase }, null, out int index);
        engine.LoadSceneNow(engine.Catalog.NameAt(index));
        engine.RunFrame(1f / 60f);
        var camera = Camera.Main!;
        var centre = Scenes.FindByName(name)!.Transform.Position;
        var sun = Vector3.Normalize(Scenes.FindByName("Sun")!.Transform.Forward);
        // The shadow of a point high inside the ball: near the end of its shadow, clear of the ball itself.
        var inside = new Vector3(centre.X, 1.25f, centre.Z);
        // Follows the light from the point down to the ground at y 0. If the sun's y were -0.5,
        // the factor would be 1.25 / 0.5 = 2.5, and 1.25 - 2.5 * 0.5 = 0. The sun must point
        // downwards for this to work.
        var shade = inside + sun * (inside.Y / -sun.Y);
        // Square to both the light and the vertical, so this direction is level: the second point
        // stays on the ground, 1.8 units to the side of the shadow. A sun straight overhead would
        // leave no such direction.
        var across = Vector3.Normalize(Vector3.Cross(sun, Vector3.UnitY));
        var beside = shade + across * 1.8f;
        var s = camera.WorldToScreen(shade, 1280, 720);
        var b = camera.WorldToScreen(beside, 1280, 720);
        return (new Vector2(s.X, s.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>A script's F11 reaches the window as the key does: it goes borderless fullscreen and remembers it, in the window file and the options alike.</summary>
    [WindowFact]
    public void AScriptedF11TakesTheWindowFullscreen()
    {
        var dir = Directory.CreateTempSubdirectory("blastline-window-");
        try
        {
            string script = Path.Combine(dir.FullName, "f11.txt");
            // No frame count is passed, so the run ends with the script. The last wait gives the
            // window time to change before that.
            File.WriteAllText(script, "wait 0.3\nkey F11\nwait 0.5\n");
            var (exit, output) = RunGame("--scene", BuildList.Showcase, "--script", script, "--data-dir", dir.FullName);
            Assert.True(exit == 0, "the game exited with " + exit + ":\n" + output);
            string memory = File.ReadAllText(Path.Combine(dir.FullName, "window.json"));
            Assert.Contains("\"fullscreen\": true", memory);
            Assert.Contains("\"fullscreen\": true", File.ReadAllText(Path.Combine(dir.FullName, "options.json")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>At half scale the world is drawn small and stretched up: still upright, lit, and under a sharp panel.</summary>
    [WindowFact]
    public void AtHalfScaleTheShowcaseIsStillUprightAndLit()
    {
        var dir = Directory.CreateTempSubdirectory("blastline-window-");
        try
        {
            // The scale is a percentage, so 50 halves each side of the world's picture. The
            // screenshot must still have the full window size.
            File.WriteAllText(Path.Combine(dir.FullName, "options.json"), "{\"renderScale\": 50}");
            string shot = Path.Combine(dir.FullName, "shot.png");
            var (exit, output) = RunGame("--scene", BuildList.Showcase, "--frames", "120", "--screenshot", shot, "--data-dir", dir.FullName);
            Assert.True(exit == 0, "the game exited with " + exit + ":\n" + output);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var (lo, hi) = LuminanceRange(image);
            Assert.True(hi - lo > 100, $"the picture is nearly flat ({lo}..{hi})");
            var panel = Average(image, 80, 300, 6);
            // Taken 40 pixels below the top: had the stretched picture come out upside down, this
            // patch would show the ground and not be blue.
            var sky = Average(image, 1000, 40, 6);
            Assert.True(sky.Z > sky.X + 30, $"the sky is not blue at the top: {sky}");
            Assert.True(Distance(panel, sky) > 80, $"panel {panel} looks like the sky {sky}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The options' fullscreen is the window's: set on the screen, it takes the monitor, is kept, and comes back.</summary>
    [WindowFact]
    public void TheFullscreenOptionIsTheWindowsAndSurvivesARestart()
    {
        var dir = Directory.CreateTempSubdirectory("blastline-window-");
        try
        {
            // A known window size that differs from the default, so both leaving it and returning
            // to it can be seen in the screenshots.
            File.WriteAllText(Path.Combine(dir.FullName, "window.json"), "{\"width\": 800, \"height\": 600}");
            string script = Path.Combine(dir.FullName, "on.txt");
            string on = Path.Combine(dir.FullName, "on.png");
            File.WriteAllLines(script, ["wait 4.5", "click OptionsButton", "click WindowUp", "wait 1", "expect-text WindowValue Fullscreen", "screenshot " + on]);
            var (exit, output) = RunGame("--script", script, "--ads", "off", "--data-dir", dir.FullName);
            Assert.True(exit == 0, "the game exited with " + exit + ":\n" + output);
            var (w, h) = Size(on);
            // The monitor's size is not known here, so fullscreen only has to differ from 800 by
            // 600 and be no smaller either way.
            Assert.True((w, h) != (800, 600) && w >= 800 && h >= 600, $"fullscreen is {w}x{h}");
            Assert.Contains("\"fullscreen\": true", File.ReadAllText(Path.Combine(dir.FullName, "options.json")));
            var window = WindowFile.Load(dir.FullName);
            // While fullscreen, the file keeps the windowed size; that is what the second run goes
            // back to.
            Assert.Equal((800, 600, true), (window.Width, window.Height, window.Fullscreen));

            string again = Path.Combine(dir.FullName, "again.png");
            string off = Path.Combine(dir.FullName, "off.png");
            // The first screenshot comes before any click, so its size shows that fullscreen was
            // restored at the start. Stepping the option down then has to bring the 800 by 600
            // window back.
            File.WriteAllLines(script, ["wait 4.5", "screenshot " + again, "click OptionsButton", "expect-text WindowValue Fullscreen",
                "click WindowDown", "wait 1", "screenshot " + off]);
            (exit, output) = RunGame("--script", script, "--ads", "off", "--data-dir", dir.FullName);
            Assert.True(exit == 0, "the game exited with " + exit + ":\n" + output);
            Assert.Equal((w, h), Size(again));
            Assert.Equal((800, 600), Size(off));
            Assert.Contains("\"fullscreen\": false", File.ReadAllText(Path.Combine(dir.FullName, "options.json")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    static (int Width, int Height) Size(string png)
    {
        Assert.True(File.Exists(png), "no screenshot " + png);
        // Only the picture's size is wanted, so it reads the image information and does not decode
        // the pixels.
        using var stream = File.OpenRead(png);
        var info = ImageInfo.FromStream(stream)!.Value;
        return (info.Width, info.Height);
    }

    /// <summary>Screen points of a crate's top face and of the side that faces the camera.</summary>
    static (Vector2 Top, Vector2 Side) CrateFaces(string name)
    {
        var engine = GameRunner.CreateEngine(new LaunchOptions { Scene = BuildList.Showcase }, null, out int index);
        engine.LoadSceneNow(engine.Catalog.NameAt(index));
        engine.RunFrame(1f / 60f);
        var camera = Camera.Main!;
        var crate = Scenes.FindByName(name)!.Transform;
        var toCamera = Vector3.Normalize(camera.Transform.Position - crate.Position);
        Vector3 best = Vector3.Zero;
        float bestDot = float.MinValue;
        // Of the four upright sides, takes the one whose outward direction, turned into world
        // space, has the largest dot product with the direction to the camera. A crate may be
        // rotated, so the side cannot be fixed in advance.
        foreach (var axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var n = crate.TransformDirection(axis);
            float d = Vector3.Dot(n, toCamera);
            if (d > bestDot) { bestDot = d; best = axis; }
        }
        // In the crate's own space its faces lie 0.5 from the centre; TransformPoint then applies
        // its place and rotation.
        var topWorld = crate.TransformPoint(new Vector3(0, 0.5f, 0));
        var sideWorld = crate.TransformPoint(best * 0.5f);
        var t = camera.WorldToScreen(topWorld, 1280, 720);
        var s = camera.WorldToScreen(sideWorld, 1280, 720);
        return (new Vector2(t.X, t.Y), new Vector2(s.X, s.Y));
    }

    /// <summary>
    /// From "draws_p50=42" it returns 42. The equals sign is part of the match, so a longer name
    /// with the same beginning is not taken, and the invariant culture keeps the decimal point a
    /// point on any machine. A missing field throws, with the line in the message.
    /// </summary>
    static double BenchField(string line, string name)
    {
        foreach (var field in line.Split(' '))
            if (field.StartsWith(name + "=", StringComparison.Ordinal))
                return double.Parse(field[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        throw new InvalidOperationException("no " + name + " in " + line);
    }

    static (int Exit, string Output) RunGame(params string[] args)
    {
        // The game's own assembly, as loaded by the tests, is started through dotnet, so no
        // separate path has to be configured.
        string game = typeof(GameRunner).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If one were left until the end, its pipe
        // could fill, the game would block on writing, and the wait would run into its time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After 90 s the game and its children are killed, which also closes the pipes so that the
        // reads can finish. The exit code -1 fails the callers' check for zero, and they print the
        // output gathered so far.
        if (!p.WaitForExit(90_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Mean red, green and blue, each 0 to 255, of the square around a point. Pixels outside the
    /// picture are skipped and not counted, so a square over the edge averages what remains; one
    /// wholly outside gives zero.
    /// </summary>
    static Vector3 Average(ImageResult image, int cx, int cy, int radius)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                // Rows run from the top down with three bytes a pixel: in a picture 1280 wide, x
                // 10, y 2 starts at (2560 + 10) * 3 = 7710.
                int i = (y * image.Width + x) * 3;
                sum += new Vector3(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                n++;
            }
        return n == 0 ? Vector3.Zero : sum / n;
    }

    static (float Lo, float Hi) LuminanceRange(ImageResult image)
    {
        float lo = 255, hi = 0;
        // Looks at one pixel in 97, about 9500 of a 1280 by 720 picture. The step is a multiple of
        // three, so each sample starts on a red byte; another step would mix the channels of
        // neighbouring pixels.
        for (int i = 0; i < image.Data.Length; i += 3 * 97)
        {
            float l = Luminance(new Vector3(image.Data[i], image.Data[i + 1], image.Data[i + 2]));
            lo = MathF.Min(lo, l);
            hi = MathF.Max(hi, l);
        }
        return (lo, hi);
    }

    /// <summary>
    /// The weights add up to 1, so the result stays within 0 to 255 like the channels, and the
    /// thresholds in the tests are on that scale.
    /// </summary>
    static float Luminance(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    /// <summary>
    /// Straight-line distance between two colours, from 0 to about 442 for black against white.
    /// </summary>
    static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}
