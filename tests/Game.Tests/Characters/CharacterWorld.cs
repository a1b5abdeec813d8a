using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Input;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Characters;

/// <summary>
/// The game fixture stepped at 1/60 s, with a unit registry in the game scene that creates the player from
/// the game's own template, a joystick the tests push through its override, and a main camera.
/// </summary>
public sealed class CharacterWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public CharacterWorld()
    {
        Game = new GameFixture();
        Host.FrameTime = Frame;
        PlayerTemplate = Load("Characters/Player");
        EnemyTemplate = Load("Characters/Enemy");
    }

    public GameFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public Runtime Runtime => Game.Runtime;
    public Template PlayerTemplate { get; }
    public Template EnemyTemplate { get; }
    public SpawnManager Registry { get; private set; } = null!;
    public FloatingJoystick Joystick { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;

    public PlayerController Player => Registry.player?.GetComponent<PlayerController>() ?? throw new InvalidOperationException("No player.");
    public PlayerMovementSystem Movement => Player.GetComponent<PlayerMovementSystem>()!;
    public CharacterHealthSystem PlayerHealth => Player.GetComponent<CharacterHealthSystem>()!;

    /// <summary>
    /// Starts the game scene with the registry; the camera looks along <paramref name="cameraYaw"/> (0: +z)
    /// from above, following the player unless <paramref name="follow"/> is false.
    /// </summary>
    public CharacterWorld Start(float cameraYaw = 0f, bool follow = true, bool withPlayer = true, Action<Scene>? extra = null)
    {
        Game.StartGame(scene =>
        {
            var cameraObject = Runtime.FindByName("Main Camera")!;
            cameraObject.Tag = "MainCamera";
            cameraObject.Transform.Rotation = Rotations.Euler(50f, cameraYaw, 0f);
            Camera = cameraObject.AddComponent<Camera>();
            var followCamera = cameraObject.GetComponent<FollowCamera>()!;
            followCamera.yaw = cameraYaw;
            followCamera.Enabled = follow;

            Joystick = new SceneObject("Joystick").AddComponent<FloatingJoystick>();
            Joystick.keyboardInput = false;

            Registry = new SceneObject("Units").AddComponent<SpawnManager>();
            Registry.playerTemplate = withPlayer ? PlayerTemplate : null;
            Registry.enemyTemplate = EnemyTemplate;
            Registry.joyStick = Joystick;
            Registry.cameraController = follow ? followCamera : null;
            extra?.Invoke(scene);
        });
        Host.Step();
        return this;
    }

    public Vector3 PlayerPosition => Player.Transform.Position;

    public void Push(Vector2 stick) => Joystick.SetOverride(stick);

    public void Release() => Joystick.ClearOverride();

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public Animator PlayerAnimator()
    {
        var character = Player.GetComponent<Character>()!;
        return character.Animator ?? throw new InvalidOperationException("The player has no animator.");
    }

    public CharacterHealthSystem Enemy(Vector3 position)
    {
        var enemy = Registry.SpawnEnemy(position) ?? throw new InvalidOperationException("No enemy was made.");
        return enemy.GetComponent<CharacterHealthSystem>()!;
    }

    Template Load(string path) =>
        Runtime.Assets.Load<Template>(path) ?? throw new InvalidOperationException($"The game content has no template '{path}'.");

    public void Dispose()
    {
        // The hit-point event outlives the runtime; texts left listening would hear the next test's player.
        foreach (var text in Runtime.FindObjectsOfType<HealthBarUI>(includeInactive: true)) SceneObject.DestroyImmediate(text);
        Game.Dispose();
    }
}
