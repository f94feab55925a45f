/*
 * Pairs each scene name with the code that builds it; a scene's build index is its position in the
 * list, so the order of the Add calls decides it.
 */
namespace Blastline.Engine;

/// <summary>The build list: scene names in build-index order, each with the code that builds it.</summary>
public sealed class SceneCatalog
{
    readonly List<(string Name, Action Build)> scenes = new();

    public SceneCatalog Add(string name, Action build)
    {
        // Names stay unique by ordinal comparison, since IndexOf would only ever reach the first
        // of two equal ones.
        if (IndexOf(name) >= 0) throw new ArgumentException("scene " + name + " is already in the build list");
        scenes.Add((name, build));
        return this;
    }

    public int Count => scenes.Count;

    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i].Name == name) return i;
        return -1;
    }

    public string NameAt(int index) => scenes[index].Name;

    internal Action BuilderAt(int index) => scenes[index].Build;

    public IEnumerable<string> Names => scenes.Select(s => s.Name);
}
