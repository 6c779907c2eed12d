using Ridgeline.Engine;
using Ridgeline.Kit.Contract;

namespace Ridgeline.Kit.Npc;

/// <summary>
/// A trigger volume that moves soldiers when the player walks in: each listed soldier is
/// ordered to <see cref="Destination"/>, or, with no destination, turned to face
/// <see cref="FaceTowards"/> (an ambush that looks at the door the player came through).
/// Needs a trigger collider on its object.
/// </summary>
public sealed class NpcMoveTrigger : Component
{
    /// <summary>The soldiers it orders (objects carrying a soldier agent).</summary>
    public List<SceneObject> Soldiers = new();

    /// <summary>Where they go; null to only turn them.</summary>
    public Placement? Destination;

    /// <summary>Run (rather than walk) to the destination.</summary>
    public bool Run = true;

    /// <summary>What soldiers without a destination turn to face.</summary>
    public Placement? FaceTowards;

    /// <summary>Turning speed and longest turn, as the soldier's own turning takes them.</summary>
    public float TurnSpeed = 10f, TurnSeconds = 2f;

    /// <summary>Fire only the first time.</summary>
    public bool Once = true;

    /// <summary>Times it fired.</summary>
    public int Fired { get; private set; }

    /// <inheritdoc />
    protected override void OnTriggerEntered(Collider other)
    {
        if (Once && Fired > 0) return;
        if (!IsPlayer(other.Object)) return;
        Fired++;
        foreach (var soldier in Soldiers)
        {
            var agent = soldier?.GetInChildren<INpcAgent>();
            if (agent == null || !agent.IsLive) continue;
            if (Destination != null)
            {
                agent.GoToPosition(Destination.Position, Run);
            }
            else if (FaceTowards != null)
            {
                agent.StopRoutine("RotateTowards");
                agent.StartRoutine(agent.RotateTowards(FaceTowards.Position, TurnSpeed, TurnSeconds, false), "RotateTowards");
            }
        }
    }

    private static bool IsPlayer(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Tag == "Player") return true;
        return false;
    }
}
