using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Input;
using Stackyard.Engine.Rendering;

namespace Stackyard.Game.Characters;

/// <summary>
/// The unit registry of the game scene. It creates characters from templates on the walkable area, tells
/// them who made them and files them by team until they die; weapons ask it for the characters of the other
/// teams. When the scene starts it creates the player at the world origin, hands it the joystick and points
/// the follow camera at it.
/// </summary>
public class SpawnManager : Component
{
    const float WalkableSearchRadius = 100f;
    const int EnemyRingMinRadius = 20;
    const int EnemyRingMaxRadius = 26;

    /// <summary>Living registered characters by team; a team's list is made at its first spawn and kept.</summary>
    public readonly Dictionary<int, List<Character>> allTeams = new();
    public FloatingJoystick? joyStick;
    public Template? enemyTemplate;
    public Template? playerTemplate;
    public FollowCamera? cameraController;
    public SceneObject? player;

    // One registry per game scene, filed when made, so units, weapons and buildings never walk the scene for it.
    static readonly ServiceSlot<SpawnManager> _instance = new();

    static readonly Predicate<Character> IsGone = c => c == null || c.IsDestroyed || c.SceneObject.IsDestroyed;

    // Teams in the order they first registered: enemy lists are handed out in this order.
    readonly List<int> _teamOrder = new();
    int _prunedFrame = -1;
    // Where the registered units stood at the frame's first nearest-enemy question.
    Character[] _snapCharacter = Array.Empty<Character>();
    Vector3[] _snapPosition = Array.Empty<Vector3>();
    int[] _snapTeam = Array.Empty<int>();
    int _snapCount;
    int _snapFrame = -1;
    bool _goneSeen;

    /// <summary>The unit registry of the current runtime's game scene, or none outside one.</summary>
    public static SpawnManager? Instance => Runtime.CurrentOrNull is { } runtime ? Of(runtime) : null;

    /// <summary>The unit registry of <paramref name="runtime"/>'s game scene, or none outside one.</summary>
    public static SpawnManager? Of(Runtime runtime) => _instance.Of(runtime) is { IsDestroyed: false } registry ? registry : null;

    protected override void OnCreate() => _instance.Set(SceneObject.Runtime, this);

    protected override void OnDestroy() => _instance.Clear(SceneObject.Runtime, this);

    protected override void OnStart()
    {
        if (playerTemplate == null)
        {
            Log.Error($"SpawnManager on '{Name}': no player template (playerTemplate) is set; the game has no player.");
            return;
        }
        player = Spawn(playerTemplate, Vector3.Zero);
        if (player == null) return;

        var controller = player.GetComponent<PlayerController>();
        if (controller == null)
            Log.Error($"SpawnManager on '{Name}': the player template '{playerTemplate.Path}' carries no PlayerController.");
        else
            controller.Setup(joyStick ?? FindJoystick());

        if (cameraController != null)
        {
            cameraController.SetTarget(player.Transform, 0f);
            cameraController.Warp();
        }
        else Log.Warning($"SpawnManager on '{Name}': no follow camera (cameraController) is set; the camera does not follow the player.");
    }

    /// <summary>
    /// Creates a character at the walkable point nearest <paramref name="position"/> (within 100 units; else at
    /// the position itself) and registers it with its team. Null, with a log line, when there is nothing to create.
    /// </summary>
    public SceneObject? Spawn(Template? characterTemplate, Vector3 position)
    {
        if (characterTemplate == null)
        {
            Log.Error($"SpawnManager on '{Name}': asked to spawn without a template at {position}; nothing was created.");
            return null;
        }
        // A unit at no place would be registered as alive and never be reached or killed.
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            Log.Error($"SpawnManager on '{Name}': the spawn of '{characterTemplate.Path}' at {position} is at no place; nothing was created.");
            return null;
        }
        var point = WalkablePointNear(position);
        var created = characterTemplate.Instantiate(point, Quaternion.Identity);
        if (created == null) return null;

        var character = created.GetComponent<Character>();
        if (character == null)
        {
            Log.Warning($"SpawnManager on '{Name}': '{characterTemplate.Path}' carries no Character; it was created but is not registered.");
            return created;
        }
        character.spawnManager = this;
        TeamList(character.teamID).Add(character);
        _snapFrame = -1;
        return created;
    }

    public SceneObject? SpawnEnemy(Vector3 position) => Spawn(enemyTemplate, position);

    /// <summary>Spawns an enemy on a ring 20 to 26 units (whole numbers) around the world origin.</summary>
    public SceneObject? SpawnEnemy()
    {
        var random = SceneObject.Runtime.Random;
        float angle = random.Range(0f, MathF.PI * 2f);
        int radius = random.Range(EnemyRingMinRadius, EnemyRingMaxRadius + 1);
        return SpawnEnemy(new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
    }

    /// <summary>
    /// Every registered character of another team, teams in the order they first registered, each team in
    /// spawn order. A character whose object was destroyed without dying is dropped from its list here, so no
    /// weapon is ever handed a unit that no longer exists.
    /// </summary>
    public List<Character> GetAllEnemies(int teamID)
    {
        var enemies = new List<Character>();
        GetAllEnemies(teamID, enemies);
        return enemies;
    }

    public List<Character> GetAllEnemies(Character? character)
    {
        var enemies = new List<Character>();
        GetAllEnemies(character, enemies);
        return enemies;
    }

    /// <summary>
    /// The same characters as <see cref="GetAllEnemies(int)"/>, into <paramref name="into"/> (cleared first),
    /// allocating nothing; returns how many there are. Every armed unit asks each frame, so this is the form
    /// for game code.
    /// </summary>
    public int GetAllEnemies(int teamID, List<Character> into)
    {
        into.Clear();
        DropGone();
        for (int i = 0; i < _teamOrder.Count; i++)
        {
            int team = _teamOrder[i];
            if (team == teamID) continue;
            var members = allTeams[team];
            for (int k = 0; k < members.Count; k++)
            {
                var c = members[k];
                if (IsGone(c)) { _goneSeen = true; continue; }
                into.Add(c);
            }
        }
        // One destroyed since this frame's prune (destroys land at the frame's end): it leaves its list now.
        if (_goneSeen) DropGone();
        return into.Count;
    }

    public int GetAllEnemies(Character? character, List<Character> into)
    {
        if (character == null)
        {
            into.Clear();
            Log.Warning($"SpawnManager on '{Name}': enemies asked for no character; none are given.");
            return 0;
        }
        return GetAllEnemies(character.teamID, into);
    }

    /// <summary>
    /// The registered character of another team nearest to <paramref name="position"/> (straight-line, height
    /// included) and its distance; none (distance infinite) when there is no enemy. Among equally near ones the
    /// first in <see cref="GetAllEnemies(int)"/> order wins. Positions are read once a frame, at the first
    /// question (units have walked by then; a spawn or a death in the frame reads them afresh), so hundreds of
    /// units can ask every frame for the price of one pass over a flat array each.
    /// </summary>
    public Character? GetNearestEnemy(int teamID, Vector3 position, out float distance)
    {
        var found = NearestInSnapshot(teamID, position, out distance);
        // Destroyed since the positions were read: read them again.
        if (found != null && IsGone(found))
        {
            _snapFrame = -1;
            found = NearestInSnapshot(teamID, position, out distance);
        }
        return found;
    }

    Character? NearestInSnapshot(int teamID, Vector3 position, out float distance)
    {
        TakeSnapshot();
        int best = -1;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < _snapCount; i++)
        {
            if (_snapTeam[i] == teamID) continue;
            float d = Vector3.DistanceSquared(_snapPosition[i], position);
            if (d < bestSq) { bestSq = d; best = i; }
        }
        distance = MathF.Sqrt(bestSq);
        return best >= 0 ? _snapCharacter[best] : null;
    }

    public Character? GetNearestEnemy(Character? character, out float distance)
    {
        if (character == null) { distance = float.PositiveInfinity; return null; }
        return GetNearestEnemy(character.teamID, character.Transform.Position, out distance);
    }

    void TakeSnapshot()
    {
        int frame = SceneObject.Runtime.Time.FrameCount;
        if (frame == _snapFrame) return;
        DropGone();
        int n = 0;
        for (int i = 0; i < _teamOrder.Count; i++) n += allTeams[_teamOrder[i]].Count;
        if (_snapCharacter.Length < n)
        {
            int size = Math.Max(n, _snapCharacter.Length * 2);
            _snapCharacter = new Character[size];
            _snapPosition = new Vector3[size];
            _snapTeam = new int[size];
        }
        Array.Clear(_snapCharacter, 0, _snapCount);
        _snapCount = 0;
        for (int i = 0; i < _teamOrder.Count; i++)
        {
            int team = _teamOrder[i];
            var members = allTeams[team];
            for (int k = 0; k < members.Count; k++)
            {
                var c = members[k];
                if (IsGone(c)) continue;
                _snapCharacter[_snapCount] = c;
                _snapPosition[_snapCount] = c.Transform.Position;
                _snapTeam[_snapCount] = team;
                _snapCount++;
            }
        }
        _snapFrame = frame;
    }

    // Units destroyed without dying leave their lists once a frame, not once per question: with hundreds of
    // units asking every frame, walking every list each time would cost more than the answers.
    // A unit destroyed later in the frame is skipped by the copy and leaves its list at the next prune.
    void DropGone()
    {
        int frame = SceneObject.Runtime.Time.FrameCount;
        if (frame == _prunedFrame && !_goneSeen) return;
        _prunedFrame = frame;
        _goneSeen = false;
        for (int i = 0; i < _teamOrder.Count; i++) allTeams[_teamOrder[i]].RemoveAll(IsGone);
    }

    /// <summary>Takes the character out of its team's list; the team's list itself stays.</summary>
    public void RemoveUnit(Character? character)
    {
        if (character == null) return;
        if (allTeams.TryGetValue(character.teamID, out var members) && members.Remove(character)) _snapFrame = -1;
    }

    List<Character> TeamList(int teamID)
    {
        if (allTeams.TryGetValue(teamID, out var members)) return members;
        members = new List<Character>();
        allTeams[teamID] = members;
        _teamOrder.Add(teamID);
        return members;
    }

    // Far from any walkable ground (or with none baked) the character stands where it was asked.
    Vector3 WalkablePointNear(Vector3 position) =>
        SceneObject.Runtime.Navigation.TrySamplePosition(position, WalkableSearchRadius, out var point) ? point : position;

    FloatingJoystick? FindJoystick()
    {
        var found = SceneObject.Runtime.FindObjectOfType<FloatingJoystick>(includeInactive: true);
        if (found == null)
            Log.Warning($"SpawnManager on '{Name}': no joystick (joyStick) is set and none is in the scene; the player stands still.");
        return found;
    }
}
