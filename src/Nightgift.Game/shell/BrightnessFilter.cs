using Nightgift.Engine.Input;
using Nightgift.Engine.Rendering;

namespace Nightgift.Game.Shell;

/// <summary>
/// The full-screen pass that carries the options' brightness setting (its material's "_Brightness").
/// It follows the setting as the options allow it, so the first frame of any scene already has it and
/// a change made anywhere shows in the next frame. Where no options are in the scene (a chapter), it
/// takes the brightness keys itself.
/// </summary>
public class BrightnessFilter : ImageEffect
{
    public const string Property = "_Brightness";
    public const float Step = 0.01f;
    public const float Max = SettingKeys.BrightnessMax;

    public Material? material;

    private GameSettings? _settings;

    protected override void Awake()
    {
        _settings = GameSettings.Of(engine);
        Apply();
    }

    protected override void OnEnable()
    {
        if (_settings == null) return;
        _settings.Changed += OnSettingChanged;
        Apply();
    }

    protected override void OnDisable() { if (_settings != null) _settings.Changed -= OnSettingChanged; }

    private void OnSettingChanged(string key) { if (key == SettingKeys.Brightness) Apply(); }

    protected override void Update()
    {
        if (OptionsHere()) return;
        if (engine.Input.GetKeyDown(Key.Alpha3)) _settings!.StepBrightness(-Step);
        else if (engine.Input.GetKeyDown(Key.Alpha4)) _settings!.StepBrightness(Step);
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

    // Read afresh at drawing too: the store may have been written under the object (a test, a second copy).
    private void Apply() { if (_settings != null) material?.SetFloat(Property, _settings.Brightness); }

    private static bool OptionsHere() => Options.instance is { } o && o.gameObject.IsAlive && o.isActiveAndEnabled;
}
