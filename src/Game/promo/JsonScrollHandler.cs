using System.Globalization;
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Promo;

/// <summary>
/// Fills the scrolling list of the makers' games, one clickable slider picture per game. Kept
/// disabled in the scene until the catalogue client enables it, so it first runs on real data.
/// </summary>
public sealed class JsonScrollHandler : Component
{
    /// <summary>Parent of the list items.</summary>
    public SceneObject? ScrollViewContent;

    /// <summary>The item template: an image and a button.</summary>
    public SceneObject? Button_instantiate;

    /// <summary>Reference pixels from one item to the next along the list.</summary>
    public float ItemStep = 0f;

    protected override void OnFirstFrame() => StartRoutine(LoadScrollView());

    IEnumerator<Wait?> LoadScrollView()
    {
        if (CallForData.parseJSON.link == null) yield break;
        var urls = CallForData.parseJSON.BackImageLink!;
        for (int i = 0; i < urls.Count; i++)
        {
            var item = Scenes.Instantiate(Button_instantiate!, ScrollViewContent);
            item.Name = i.ToString(CultureInfo.InvariantCulture);
            item.SetActive(true);
            // Items sit side by side, the content growing to hold them.
            var rect = item.GetComponent<UiRect>();
            if (rect != null && ItemStep > 0f)
            {
                rect.AnchoredPosition += new Vector2(ItemStep * i, 0f);
                var content = ScrollViewContent!.GetComponent<UiRect>();
                if (content != null) content.SizeDelta = new Vector2(MathF.Max(content.SizeDelta.X, rect.AnchoredPosition.X + rect.SizeDelta.X), content.SizeDelta.Y);
            }

            var again = WebRequest.Get(urls[i], GameConfig.Current.Downloads.Picture);
            yield return Wait.For(again);

            var sprites = CallForData.parseJSON.BackImages;
            if (sprites == null || i >= sprites.Count) yield break;
            var image = item.GetComponent<UiImage>();
            if (image != null)
            {
                image.Sprite = sprites[i];
                image.Color = ColorF.White;
            }
            item.GetComponent<UiButton>()?.OnClick.AddListener(ClickOnScrollView);
        }
    }

    /// <summary>Opens the link of the item just clicked; its name is its place in the catalogue.</summary>
    public void ClickOnScrollView()
    {
        var selected = UiEvents.Selected;
        var links = CallForData.parseJSON.link;
        if (selected == null || links == null) return;
        if (!short.TryParse(selected.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out short index)) return;
        if (index < 0 || index >= links.Count) return;
        Application.OpenUrl(links[index]);
    }
}
