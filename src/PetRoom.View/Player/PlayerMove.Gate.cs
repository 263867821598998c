using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// The turn-before-move gate: the agent is held while the pet turns in place toward a direction far off its facing;
// when the gate opens is TurnBeforeMoveGate's decision.
public sealed partial class PlayerMove
{
    /// <summary>Degrees; the gate opens once the facing error is at most this.</summary>
    public float resumeMoveAngle = 25f;

    /// <summary>Seconds of real time after which the gate opens regardless.</summary>
    public float maxTurnBeforeMoveWait = 0.35f;

    /// <summary>Degrees; a facing error this large during a walk stops the pet to turn.</summary>
    public float moveAnimationFacingAngle = 45f;

    private readonly TurnBeforeMoveGate gate = new();

    /// <summary>Whether the agent is held while the pet turns in place.</summary>
    public bool IsTurnBeforeMoveActive => gate.IsActive;

    /// <summary>
    /// After a fresh destination: holds the agent when the facing direction lies more than
    /// <paramref name="triggerAngle"/> degrees off the pet's facing (a negative angle means <see cref="turnBeforeMoveAngle"/>).
    /// </summary>
    public void BeginTurnBeforeMoveGate(float triggerAngle)
    {
        gate.Open();
        if (ActiveAgent is not { IsOnNavMesh: true } a) return;
        if (!TryGetFacingDirection(out var direction) || direction.LengthSquared() < MinDirectionSqr) return;
        if (triggerAngle < 0f) triggerAngle = turnBeforeMoveAngle;
        if (TurnBeforeMoveGate.Triggers(VectorX.Angle(FlatForward(), direction), triggerAngle)) StartTurnBeforeMoveGate(a);
    }

    /// <summary>Gate off; unless <paramref name="keepStopped"/>, the agent is released.</summary>
    public void ClearTurnBeforeMoveGate(bool keepStopped)
    {
        gate.Open();
        if (!keepStopped && AgentOnNavMesh) agent!.IsStopped = false;
    }

    private void StartTurnBeforeMoveGate(NavMeshAgent a)
    {
        a.IsStopped = true;
        gate.Close(RealTime);
    }

    private void UpdateTurnBeforeMoveGate(Vector3 direction)
    {
        if (!gate.TryOpen(VectorX.Angle(direction.Flat(), FlatForward()), RealTime, resumeMoveAngle, maxTurnBeforeMoveWait)) return;
        // A path still being computed counts: the agent must not stay held once the gate is gone.
        if (ActiveAgent is { IsOnNavMesh: true } a && (a.HasPath || a.PathPending)) a.IsStopped = false;
    }
}
