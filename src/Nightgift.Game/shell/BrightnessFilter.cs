using Nightgift.Engine.Input;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Settings;

namespace Nightgift.Game.Shell;

/// <summary>
/// The full-screen pass that carries the options' brightness setting (its material's "_Brightness").
/// It follows the stored setting, so the first frame of any scene already has it and a change made
/// anywhere shows in the next frame. Where no options are in the scene (a chapter), it takes the
/// brightness keys itself.
/// </summary>
public class BrightnessFilter : ImageEffect
{
    public const string Property = "_Brightness";
    public const float Step = 0.01f;
    public const float Max = 0.1f;

    public Material? material;

    protected override void Awake() => Apply();

    protected override void Update()
    {
        if (OptionsHere()) return;
        if (Input.GetKeyDown(Key.Alpha3)) Change(-Step);
        else if (Input.GetKeyDown(Key.Alpha4)) Change(Step);
    }

    public override void OnRenderImage(IImageEffectContext context, RenderImage source, RenderImage destination)
    {
        Apply();
        context.Blit(source, destination, material, 0);
    }

    /// <summary>At brightness 0 the pass changes nothing, and a software renderer is spared a full-screen draw.</summary>
    public override bool leavesImageAsIs
    {
        get
        {
            Apply();
            return material == null || material.GetFloat(Property) <= 0f;
        }
    }

    /// <summary>Moves the stored brightness by a step, kept in 0..<see cref="Max"/> on whole steps.</summary>
    public static void Change(float delta)
    {
        var b = Math.Clamp(PlayerPrefs.GetFloat(SettingKeys.Brightness, SettingKeys.BrightnessDefault) + delta, 0f, Max);
        PlayerPrefs.SetFloat(SettingKeys.Brightness, MathF.Round(b * 100f) / 100f); // whole steps, no float drift
    }

    private void Apply() => material?.SetFloat(Property, PlayerPrefs.GetFloat(SettingKeys.Brightness, SettingKeys.BrightnessDefault));

    private static bool OptionsHere() => Options.instance is { } o && o.gameObject.IsAlive && o.isActiveAndEnabled;
}
