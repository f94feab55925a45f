namespace Blastline.Engine;

/// <summary>The UI's live elements in draw order, laid out, as a backend reads them; a view of the UI's own list.</summary>
public readonly struct UiDrawList
{
    readonly List<UiRect> elements;

    internal UiDrawList(List<UiRect> elements) => this.elements = elements;

    public int Count => elements.Count;

    public UiDrawItem this[int index] => new(elements[index]);
}
