using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Where things stand in the factory hall, so the desk, the machines and the cameras agree.
/// The hall floor is y = 0. The sales desk stands at the origin facing the customers, who queue
/// along +Z. The workshop is a row of machine slots along +X, fronts facing -Z toward the camera
/// rail that runs in front of them.
/// </summary>
public static class FactoryLayout
{
    // ---- Sales desk ----------------------------------------------------------------------------
    /// <summary>Centre of the counter's footprint on the floor.</summary>
    public static readonly Vector3 DeskPosition = new(0, 0, 0);
    public const float CounterHeight = 1.0f;
    /// <summary>Where the customer at the head of the queue stands; the next ones stand behind, along the lane.</summary>
    public static readonly Vector3 QueueHead = new(0, 0, 1.4f);
    public const float QueueSpacing = 1.25f;
    /// <summary>
    /// The lane runs back from the counter and off towards the side door, so that from behind the
    /// desk each customer shows beside the one ahead instead of hidden straight behind them.
    /// </summary>
    public static readonly Vector3 QueueDirection = Vector3.Normalize(new Vector3(-0.55f, 0, 1f));
    /// <summary>A point <paramref name="along"/> metres down the lane from the head and <paramref name="aside"/> to its right.</summary>
    public static Vector3 QueueLane(float along, float aside = 0f) =>
        QueueHead + QueueDirection * along + new Vector3(QueueDirection.Z, 0, -QueueDirection.X) * aside;
    /// <summary>Where a customer enters from and leaves to (off to the side, behind the queue).</summary>
    public static readonly Vector3 QueueEntrance = new(-5f, 0, 6f);
    public static readonly Vector3 QueueExit = new(5f, 0, 6f);
    public static Vector3 QueueSpot(int i) => QueueLane(QueueSpacing * i);

    /// <summary>The desk view: behind the counter, looking over it at the head of the queue.</summary>
    public static readonly Vector3 DeskCameraPosition = new(0, 2.7f, -3.1f);
    public static readonly Vector3 DeskCameraLookAt = new(0, 0.2f, 2.6f);

    // ---- Workshop ------------------------------------------------------------------------------
    /// <summary>Floor centre of machine slot <paramref name="index"/> (the machine index of the registry).</summary>
    public static Vector3 MachineSlot(int index) => new(9f + 6.5f * index, 0, 0);
    public const float MachineFootprint = 3.2f;
    /// <summary>The console (levers and wheels) stands at the front of a machine, facing -Z.</summary>
    public static readonly Vector3 ConsoleOffset = new(-0.6f, 0, -1.9f);
    /// <summary>The conveyor starts under the product drop point and runs along +X.</summary>
    public static readonly Vector3 ConveyorOffset = new(1.2f, 0, -1.0f);

    /// <summary>Workshop camera station for a machine: in front of the row, looking at the machine.</summary>
    public static Vector3 WorkshopStation(int index) => MachineSlot(index) + new Vector3(0, 4.6f, -8.5f);
    public static Vector3 WorkshopLookAt(int index) => MachineSlot(index) + new Vector3(0, 1.2f, 0);

    /// <summary>Close-up of a machine: near the console, looking down at it.</summary>
    public static Vector3 CloseUpPosition(int index) => MachineSlot(index) + ConsoleOffset + new Vector3(0.2f, 2.6f, -2.9f);
    public static Vector3 CloseUpLookAt(int index) => MachineSlot(index) + ConsoleOffset + new Vector3(0.2f, 1.35f, 0.3f);
}
