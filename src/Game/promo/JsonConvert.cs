using Blastline.Engine;

namespace Blastline.Promo;

/// <summary>Turns the icon button through the makers' games, one every 2 seconds.</summary>
public sealed class JsonConvert : Component
{
    /// <summary>Place in the icon list of the next icon to show.</summary>
    public int count = 0;

    /// <summary>Link of the icon on show; null until one is shown.</summary>
    public string? CurrenLink = null;

    protected override void OnFirstFrame() => StartRoutine(LoadOthers());

    IEnumerator<Wait?> LoadOthers()
    {
        yield return Wait.Seconds(2f);
        var icons = CallForData.parseJSON.icon;
        var sprites = CallForData.parseJSON.IconImages;
        var links = CallForData.parseJSON.link;
        var button = Scenes.FindWithTag(Tags.CPButton);
        // Skip the step while the catalogue or its icon is not there yet; try again later.
        if (icons != null && count >= 0 && count < icons.Count && icons[count] != null
            && sprites != null && count < sprites.Count && links != null && count < links.Count
            && button != null && button.GetComponent<UiImage>() is { } image)
        {
            image.Sprite = sprites[count];
            image.Color = ColorF.White;
            CurrenLink = links[count];
            count = count == icons.Count - 1 ? 0 : count + 1;
        }
        StartRoutine(LoadOthers());
    }

    /// <summary>Opens the game whose icon is on show.</summary>
    public void CrossPromotionClick()
    {
        if (CurrenLink != null) Application.OpenUrl(CurrenLink);
    }

    public void NAVIG(string name) => Scenes.Load(name);
}
