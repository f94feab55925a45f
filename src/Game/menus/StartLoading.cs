using Blastline.Engine;

namespace Blastline.Menus;

/// <summary>A cover over the first three seconds of whatever carries it.</summary>
public sealed class StartLoading : Component
{
    /// <summary>The cover.</summary>
    public SceneObject? LoadingPannel;

    public const float CoverSeconds = 3f;

    protected override void OnFirstFrame()
    {
        LoadingPannel!.SetActive(true);
        StartRoutine(Dothis());
    }

    IEnumerator<Wait?> Dothis()
    {
        yield return Wait.Seconds(CoverSeconds);
        LoadingPannel!.SetActive(false);
    }
}
