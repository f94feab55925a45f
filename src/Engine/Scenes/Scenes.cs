using System.Numerics;

namespace Blastline.Engine;

/// <summary>The running engine's scene operations, for components to call.</summary>
public static class Scenes
{
    static GameEngine E => GameEngine.Required;

    public static string ActiveSceneName => E.ActiveSceneName;

    public static int ActiveSceneIndex => E.ActiveSceneIndex;

    /// <summary>Loads at the end of the current frame.</summary>
    public static void Load(string name) => E.LoadScene(name);

    public static void Load(int buildIndex) => E.LoadScene(buildIndex);

    /// <summary>An active object with this name (the earliest created when several share it).</summary>
    public static SceneObject? FindByName(string name) => E.FindByName(name);

    public static SceneObject? FindWithTag(string tag) => E.FindWithTag(tag);

    public static SceneObject[] FindAllWithTag(string tag) => E.FindAllWithTag(tag);

    public static void FindAllWithTag(string tag, List<SceneObject> results) => E.FindAllWithTag(tag, results);

    public static int CountWithTag(string tag) => E.CountWithTag(tag);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
        => E.Instantiate(template, position, rotation, parent);

    public static SceneObject Instantiate(SceneObject template, SceneObject? parent) => E.Instantiate(template, parent);

    public static void Destroy(SceneObject? obj) => E.Destroy(obj);

    public static void Destroy(SceneObject? obj, float seconds) => E.Destroy(obj, seconds);

    public static void Destroy(Component? component) => E.Destroy(component);

    public static void KeepAcrossLoads(SceneObject obj) => E.KeepAcrossLoads(obj);

    /// <summary>The inactive holder that scene builders put templates under.</summary>
    public static SceneObject TemplateRoot => E.TemplateRoot;
}
