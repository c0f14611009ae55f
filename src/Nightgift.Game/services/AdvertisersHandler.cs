namespace Nightgift.Game.Services;

/// <summary>The advertising network chosen in the configuration; stored, never branched on.</summary>
public enum AdvertisersHandler
{
    None = 0,
    GlowwormAds = 1,
    MothlightMedia = 2,
    HollowbellNetwork = 3,
    YourCustomAdvertiser = 4,
}
