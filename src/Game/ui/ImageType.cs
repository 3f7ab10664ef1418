namespace GameEngine.UI;

/// <summary>What a UI image shows through <see cref="UIImageAvatarLoader"/>.</summary>
public enum ImageType
{
    /// <summary>An atlas sprite.</summary>
    GameSprite = 0,

    /// <summary>A custom avatar fetched from an address.</summary>
    Avatar = 1,

    /// <summary>A web image fetched from an address.</summary>
    WebImage = 2,
}
