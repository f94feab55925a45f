using Blastline.Engine;
using Blastline.Promo;

namespace Blastline.Menus;

/// <summary>
/// The longer reveal: a big result banner first, then the panel with the small banner, the
/// score, kills and time lines and the buttons.
/// </summary>
public sealed class canvas_setting1 : Component
{
    public SceneObject? Result_Big;
    public SceneObject? Result_Small;
    public SceneObject? BG;
    public SceneObject? score;
    public SceneObject? kill;
    public SceneObject? Time;
    public SceneObject? B1;
    public SceneObject? B2;
    public SceneObject? B3;
    /// <summary>The cross-promotion element: shown with a fetched catalogue, else left as the scene has it.</summary>
    public SceneObject? CPromo;

    protected override void OnFirstFrame() => StartRoutine(LetsGo());

    IEnumerator<Wait?> LetsGo()
    {
        yield return Wait.Seconds(0.5f);
        Result_Big!.SetActive(true);
        yield return Wait.Seconds(2.5f);
        Result_Big.SetActive(false);
        BG!.SetActive(true);
        yield return Wait.Seconds(2.3f);
        Result_Small!.SetActive(true);
        if (CallForData.Fetched) CPromo!.SetActive(true);
        yield return Wait.Seconds(2.5f);
        score!.SetActive(true);
        yield return Wait.Seconds(1f);
        kill!.SetActive(true);
        yield return Wait.Seconds(1f);
        Time!.SetActive(true);
        yield return Wait.Seconds(1.5f);
        B1!.SetActive(true);
        yield return Wait.Seconds(1.5f);
        B2!.SetActive(true);
        yield return Wait.Seconds(1.5f);
        B3!.SetActive(true);
    }
}
