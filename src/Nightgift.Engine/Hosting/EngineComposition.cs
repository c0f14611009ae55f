using Nightgift.Engine.Animation;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Physics;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Resources;
using Nightgift.Engine.Settings;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;

namespace Nightgift.Engine.Hosting;

/// <summary>
/// Where an engine is put together: the only code that knows every subsystem. It makes each one and
/// gives it its place in the frame; the frame's own order is the contract's.
/// </summary>
public static class EngineComposition
{
    extension(GameEngine)
    {
        /// <summary>A whole engine: objects and clock, then the subsystems, in the order they need each other.</summary>
        public static GameEngine Create(EngineOptions options) => new(options, Compose);
    }

    private static void Compose(GameEngine engine)
    {
        var options = engine.Options;
        var input = engine.SetPart(new InputState());
        var settings = engine.SetPart(options.SettingsDirectory == null ? new SettingsStore() : new SettingsStore(options.SettingsDirectory, engine.Log));
        engine.SetPart(new SystemServices(engine.Log, options.LocalClock));
        var resources = engine.SetPart(new ResourceStore(options.ResourceRoot, engine, options.ResourceOverlays));
        // What the store loads, each kind taught by the folder that reads it.
        SoundFiles.Register(resources, engine.Log);
        ContentLoaders.Register(resources);
        AnimationClip.Register(resources);
        TimelineAsset.Register(resources);
        TextFiles.Register(resources, engine.Log);
        var scenes = engine.SetPart(new SceneManager(engine));
        var audio = engine.SetPart(new AudioSystem(engine));
        var render = engine.SetPart(new RenderWorld(engine));
        var physics = engine.SetPart(new PhysicsWorld(engine));
        var ui = engine.SetPart(new UISystem(engine));
        engine.SetPart(new InterfaceTexts(engine));

        // What may change in a scene, so that the rest is drawn merged; a moved member breaks its batch.
        render.FindTouchable = StaticScan.Touchable;
        engine.World.BatchedMoved = render.StillMoved;

        // 1. each fixed step, after the behaviours' own: the physics step and its contact reports;
        engine.EachFixedStep(physics.Step);
        // 2-3. input sampled, then the pointer's events to the widget under it;
        engine.AtFrameStart(input.BeginFrame);
        engine.AtFrameStart(ui.ProcessPointer);
        // 6. after the late calls: static renderers batched once a scene has loaded, visibility reports, then audio;
        engine.AfterLateUpdate(render.BatchIfLoaded);
        engine.AfterLateUpdate(render.UpdateVisibility);
        engine.AfterLateUpdate(audio.Tick);
        // 7. after the destroys: a pending scene load, then the settings' save.
        engine.AtFrameEnd(scenes.ProcessPendingLoad);
        engine.AtFrameEnd(settings.Save);
    }
}
