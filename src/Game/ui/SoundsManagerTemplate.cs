using Stackyard.Engine.Core;

namespace Stackyard.Game.Ui;

/// <summary>
/// Builds the sound manager entity: the manager, its effects source and the sound table, one synthesized
/// clip for every type the game plays. ALERT has no clip: nothing plays it.
/// </summary>
internal static class SoundsManagerTemplate
{
    static readonly (SoundType Type, SoundRecipe Recipe)[] Table =
    {
        (SoundType.CLICK, new SoundRecipe("square", 1400f, 900f, 0f, 0.05f, 40f)),
        (SoundType.MONEY, new SoundRecipe("sine", 1800f, 2600f, 0.05f, 0.3f, 9f)),
        (SoundType.ENGINE_START, new SoundRecipe("saw", 55f, 140f, 0.1f, 0.6f, 2f)),
        (SoundType.ENGINE_LOOP, new SoundRecipe("saw", 90f, 90f, 0.08f, 0.5f, 0f)),
        (SoundType.ENGINE_STOP, new SoundRecipe("saw", 140f, 45f, 0.1f, 0.5f, 4f)),
        (SoundType.GUNSHOT, new SoundRecipe("square", 220f, 60f, 0.9f, 0.18f, 22f)),
        (SoundType.COLLECT, new SoundRecipe("sine", 520f, 1150f, 0f, 0.09f, 25f)),
        (SoundType.EXPLOSION, new SoundRecipe("sine", 90f, 28f, 1f, 0.9f, 4f)),
        (SoundType.CONSTRUCTION, new SoundRecipe("sine", 130f, 45f, 0.35f, 0.35f, 10f)),
    };

    public static SceneObject Instantiate()
    {
        var runtime = Runtime.Current;
        runtime.BeginBatch();
        var entity = new SceneObject(runtime, SoundsManager.TemplatePath);
        entity.AddComponent<AudioSource>();
        entity.AddComponent<TarnAudioSource>().isMusic = false;
        var manager = entity.AddComponent<SoundsManager>();
        foreach (var (type, recipe) in Table)
            manager.clips.Add(new AudioClipDefinition(type, new AudioClip(type.ToString().ToLowerInvariant(), recipe)));
        runtime.EndBatch();
        return entity;
    }
}
