using Blastline.Engine;
using Blastline.Promo;

namespace Blastline.Menus;

/// <summary>Reveals a result panel's parts one after another once the panel comes up.</summary>
public sealed class canvas_setting : Component
{
    public SceneObject? BG;
    public SceneObject? score;
    public SceneObject? B1;
    public SceneObject? B2;
    public SceneObject? B3;
    /// <summary>The cross-promotion element: only with a fetched catalogue.</summary>
    public SceneObject? CPromo;

    protected override void OnFirstFrame()
    {
        CPromo!.SetActive(CallForData.Fetched);
        StartRoutine(LetsGo());
    }

    IEnumerator<Wait?> LetsGo()
    {
        yield return Wait.Seconds(2.3f);
        BG!.SetActive(true);
        yield return Wait.Seconds(2.2f);
        score!.SetActive(true);
        yield return Wait.Seconds(1.1f);
        B1!.SetActive(true);
        yield return Wait.Seconds(1.1f);
        B2!.SetActive(true);
        yield return Wait.Seconds(1.1f);
        B3!.SetActive(true);
    }
}
