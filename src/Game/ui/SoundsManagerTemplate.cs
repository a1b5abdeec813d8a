using Stackyard.Engine.Audio;
using Stackyard.Engine.Core;

namespace Stackyard.Game.Ui;

/// <summary>
/// The sound manager entity built in code: the manager, its effects source and the sound table, one
/// synthesized clip for every type the game plays (ALERT has none: nothing plays it). The game loads the
/// same table from the "SoundsManager" template; this copy stands in when that template cannot be loaded.
/// </summary>
internal static class SoundsManagerTemplate
{
    public static SceneObject Instantiate()
    {
        var runtime = Runtime.Current;
        runtime.BeginBatch();
        var entity = new SceneObject(runtime, SoundsManager.TemplatePath);
        entity.AddComponent<AudioSource>();
        entity.AddComponent<TarnAudioSource>().isMusic = false;
        var manager = entity.AddComponent<SoundsManager>();
        manager.clips.AddRange(Table());
        runtime.EndBatch();
        return entity;
    }

    public static List<AudioClipDefinition> Table() => new()
    {
        Define(SoundType.CLICK, "Sounds/Click", AudioWave.Square, 1400f, 900f, 0.05f, decay: 0.04f, volume: 0.5f),
        Define(SoundType.MONEY, "Sounds/Money", AudioWave.Triangle, 1800f, 2600f, 0.3f, decay: 0.25f, noise: 0.05f),
        Define(SoundType.ENGINE_START, "Sounds/EngineStart", AudioWave.Saw, 55f, 140f, 0.6f, decay: 0.2f, noise: 0.1f),
        // No attack or decay: the loop must join itself without a click; the source's pitch carries the speed.
        Define(SoundType.ENGINE_LOOP, "Sounds/EngineLoop", AudioWave.Saw, 90f, 90f, 0.5f, attack: 0f, decay: 0f, noise: 0.08f),
        Define(SoundType.ENGINE_STOP, "Sounds/EngineStop", AudioWave.Saw, 140f, 45f, 0.5f, decay: 0.4f, noise: 0.1f),
        Define(SoundType.GUNSHOT, "Sounds/Gunshot", AudioWave.Square, 220f, 60f, 0.18f, decay: 0.17f, noise: 0.85f),
        Define(SoundType.COLLECT, "Sounds/Collect", AudioWave.Sine, 520f, 1150f, 0.09f, decay: 0.07f),
        Define(SoundType.EXPLOSION, "Sounds/Explosion", AudioWave.Sine, 90f, 28f, 0.9f, decay: 0.8f, noise: 0.9f),
        Define(SoundType.CONSTRUCTION, "Sounds/Construction", AudioWave.Sine, 130f, 45f, 0.35f, decay: 0.3f, noise: 0.3f),
    };

    static AudioClipDefinition Define(SoundType type, string name, AudioWave wave, float fromHz, float toHz, float seconds,
        float attack = 0.005f, float decay = 0.1f, float noise = 0f, float volume = 0.8f) =>
        new(type, new AudioClip(name, wave, fromHz, toHz, seconds) { attack = attack, decay = decay, noise = noise, volume = volume });
}
