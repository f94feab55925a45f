using System.Numerics;
using Blastline.Engine;
using Blastline.Menus;
using Blastline.Mission;
using Blastline.Promo;

namespace Blastline;

/// <summary>
/// Hands the play scenes' won and lost panels to their reveals: the won panel opens on a big
/// banner and brings its lines and buttons in one by one (<see cref="canvas_setting1"/>), the
/// lost panel brings its card, its lines and its buttons (<see cref="canvas_setting"/>). Every
/// part starts off; each panel gets an empty spot for the cross-promotion.
/// </summary>
public static class ResultReveals
{
    public static void Wire(GameAllFunctions c)
    {
        if (c.MissionComplete != null) Won(c.MissionComplete, c.complete_score, c.CompleteEnemiesKilled, c.TimeComplete);
        if (c.MissionFailed != null) Lost(c.MissionFailed, c.fail_score, c.FailEnemiesKilled, c.Timefail);
        VariantPlacements.ResultPanels(c);
    }

    static void Won(SceneObject panel, UiText? score, UiText? kills, UiText? time)
    {
        var card = panel.Transform.GetChild(0).Object;
        var buttons = Buttons(card);
        var reveal = panel.AddComponent<canvas_setting1>();
        reveal.BG = Off(card);
        reveal.Result_Small = Off(card.Transform.Find("Title")!.Object);
        reveal.score = Off(Line(card, "ScoreLine", score));
        reveal.kill = Off(Line(card, "KillLine", kills));
        reveal.Time = Off(Line(card, "TimeLine", time));
        (reveal.B1, reveal.B2, reveal.B3) = (Off(buttons[0]), Off(buttons[1]), Off(buttons[2]));
        reveal.Result_Big = Off(Banner(panel));
        reveal.CPromo = Off(PromoSpot(panel));
    }

    static void Lost(SceneObject panel, UiText? score, UiText? kills, UiText? time)
    {
        var card = panel.Transform.GetChild(0).Object;
        var buttons = Buttons(card);
        var reveal = panel.AddComponent<canvas_setting>();
        reveal.BG = Off(card);
        // One block of score lines: cash, kills and time come in together.
        var lines = UiRect.Create("ScoreLines", card).Stretch().Object;
        foreach (var line in new[] { score, kills, time }) Move(card, line, lines);
        reveal.score = Off(lines);
        (reveal.B1, reveal.B2, reveal.B3) = (Off(buttons[0]), Off(buttons[1]), Off(buttons[2]));
        reveal.CPromo = Off(PromoSpot(panel));
    }

    static SceneObject[] Buttons(SceneObject card)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < card.Transform.ChildCount; i++)
        {
            var child = card.Transform.GetChild(i).Object;
            if (child.GetComponent<UiButton>() != null) list.Add(child);
        }
        if (list.Count < 3) throw new InvalidOperationException("a result panel needs three buttons, found " + list.Count);
        return list.ToArray();
    }

    /// <summary>A value text and its caption, gathered under one object that covers the card.</summary>
    static SceneObject Line(SceneObject card, string name, UiText? value)
    {
        var line = UiRect.Create(name, card).Stretch().Object;
        Move(card, value, line);
        return line;
    }

    static void Move(SceneObject card, UiText? value, SceneObject into)
    {
        if (value == null) return;
        string captionName = value.Object.Name.EndsWith("Value", StringComparison.Ordinal)
            ? value.Object.Name[..^"Value".Length] + "Caption" : "";
        var caption = captionName.Length > 0 ? card.Transform.Find(captionName) : null;
        caption?.SetParent(into.Transform, keepWorld: false);
        value.Transform.SetParent(into.Transform, keepWorld: false);
    }

    /// <summary>The big result banner across the screen: the card's title, larger.</summary>
    static SceneObject Banner(SceneObject panel)
    {
        var title = panel.Transform.GetChild(0).Find("Title")!.Object.GetComponent<UiText>()!;
        var band = UiRect.Create("Result_Big", panel).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1280, 190)).Object;
        var strip = band.AddComponent<UiImage>();
        strip.Color = new ColorF(0.04f, 0.05f, 0.08f, 0.88f);
        strip.RaycastTarget = false;
        foreach (float y in new[] { 0f, 1f })
        {
            var edge = UiRect.Create("Edge", band).Place(new Vector2(0.5f, y), Vector2.Zero, new Vector2(1280, 4)).Object.AddComponent<UiImage>();
            edge.Color = title.Color;
            edge.RaycastTarget = false;
        }
        var big = UiKit.Label("BigTitle", band, title.Text, 92f, color: title.Color, bold: true);
        big.Outline = true;
        big.OutlineWidth = 3f;
        big.Object.GetComponent<UiRect>()!.Stretch();
        band.AddComponent<Animator>().DefaultState = "Pulse";
        return band;
    }

    /// <summary>Where the cross-promotion goes, right of the card; empty until the catalogue has content.</summary>
    static SceneObject PromoSpot(SceneObject panel)
        => UiRect.Create("CPromo", panel).Place(new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(240, 320)).Object;

    static SceneObject Off(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
