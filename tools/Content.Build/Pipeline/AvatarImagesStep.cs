using Engine.Mathematics;

namespace Content.Build;

/// <summary>
/// Player avatars the sample game fetches by address: a few drawn faces on coloured rounds, served on the CDN
/// as plain PNG files under <c>avatars/</c> (not bundles), as picture servers hand them out.
/// </summary>
public static class AvatarImagesStep
{
    public const string Folder = "avatars/";
    public const int Size = 96;

    /// <summary>Background, skin and hair colours of each avatar, by file number.</summary>
    private static readonly (Color32 back, Color32 skin, Color32 hair)[] Looks =
    [
        (new Color32(70, 130, 220, 255), new Color32(250, 214, 178, 255), new Color32(60, 40, 30, 255)),
        (new Color32(220, 90, 110, 255), new Color32(240, 196, 160, 255), new Color32(230, 180, 60, 255)),
        (new Color32(80, 180, 120, 255), new Color32(200, 150, 110, 255), new Color32(30, 30, 40, 255)),
        (new Color32(160, 100, 210, 255), new Color32(255, 224, 196, 255), new Color32(200, 80, 40, 255)),
    ];

    public static void Run(ContentBuild build)
    {
        for (var i = 0; i < Looks.Length; i++)
            build.AddCdnFile(Folder + "avatar_" + i + ".png", Draw(Looks[i]).EncodePng(), "avatar images");
    }

    private static Image Draw((Color32 back, Color32 skin, Color32 hair) look)
    {
        var dark = new Color32(40, 30, 30, 255);
        var img = new Image(Size, Size, new Color32(0, 0, 0, 0));
        img.FillCircle(48, 48, 47, look.back);
        img.Ring(48, 48, 47, 43, new Color32(255, 255, 255, 200));
        img.FillRoundedRect(22, 4, 52, 30, 14, look.hair);          // shoulders
        img.FillCircle(48, 54, 22, look.skin);                      // face
        img.FillRoundedRect(26, 66, 44, 14, 7, look.hair);          // hair
        img.FillCircle(40, 56, 3, dark);
        img.FillCircle(56, 56, 3, dark);
        img.Line(42, 44, 54, 44, 2.5f, dark);
        return img;
    }
}
