using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Characters;
using Stackyard.Game.Language;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Units;

/// <summary>
/// A command pad beside a barracks: the player stepping on it gives the pad's command to the barracks'
/// soldiers, and the pad turns into the other command (its sign changes colour and turns, its word says the
/// order it holds now). The sign hides while the player stands on the pad.
/// </summary>
public class SoldierCommand : Component
{
    public static readonly Vector3 FollowSign = new(90f, 0f, 270f);
    public static readonly Vector3 DisbandSign = new(90f, 0f, 90f);

    [Serialized] Recruiter? _barracks;
    [Serialized] CommandType _command;
    /// <summary>The sign's colour while the pad holds Follow.</summary>
    public Color follow = new(0.25f, 0.75f, 0.35f, 1f);
    /// <summary>The sign's colour while the pad holds Disband.</summary>
    public Color disband = new(0.85f, 0.3f, 0.25f, 1f);
    public MeshRenderer? mRenderer;
    /// <summary>The order in words ("FOLLOW" or "DISBAND"), beside the sign.</summary>
    public Text? label;

    public Recruiter? Barracks { get => _barracks; set => _barracks = value; }
    public CommandType Command { get => _command; set => _command = value; }

    protected override void OnStart() => ShowSign();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        if (_barracks == null || _barracks.IsDestroyed)
            Log.Warning($"SoldierCommand '{Name}': no barracks (_barracks) is set; the command goes nowhere.");
        else _barracks.ExecuteCommand(_command);
        _command = _command == CommandType.Follow ? CommandType.Disband : CommandType.Follow;
        ShowSign();
        SetSignShown(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) SetSignShown(true);
    }

    void ShowSign()
    {
        bool follows = _command == CommandType.Follow;
        if (label != null && !label.IsDestroyed) label.text = follows ? TextKeys.Follow : TextKeys.Disband;
        if (mRenderer == null || mRenderer.IsDestroyed) return;
        mRenderer.color = follows ? follow : disband;
        var euler = follows ? FollowSign : DisbandSign;
        mRenderer.Transform.LocalRotation = Rotations.Euler(euler);
    }

    void SetSignShown(bool shown)
    {
        if (mRenderer != null && !mRenderer.IsDestroyed) mRenderer.SceneObject.SetActive(shown);
    }

    static bool IsPlayer(Collider other) => other != null && !other.IsDestroyed && Carriers.IsPlayer(other.SceneObject);
}
