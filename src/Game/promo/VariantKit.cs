using System.Numerics;
using Blastline.Engine;

namespace Blastline.Promo;

/// <summary>
/// What the three smaller catalogue clients do otherwise than the main one: their sprites are
/// the downloaded picture itself, pivot bottom-left, and their store links are checked first.
/// </summary>
public static class VariantKit
{
    /// <summary>The whole downloaded picture (or its stand-in), pivot bottom-left, 100 pixels a unit.</summary>
    public static Sprite SpriteFrom(WebRequest request)
    {
        var texture = CatalogueCore.Picture(request);
        return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), Vector2.Zero, 100f, request.Url);
    }

    /// <summary>Opens a store link from the catalogue; only web links leave the game.</summary>
    public static void Open(string? link)
    {
        if (string.IsNullOrEmpty(link)) return;
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            Application.OpenUrl(link);
        else
            Log.Info("Not opening link (not http or https): " + link);
    }
}
