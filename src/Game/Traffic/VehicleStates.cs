namespace NineCalls.Game.Traffic;

/// <summary>Speed state of a traffic car. Nothing sets <see cref="empty"/>; a car in it gets no drive output.</summary>
public enum VehicleStates
{
    Speeding = 0,
    SpeedClamper = 1,
    NotSpeeding = 2,
    Braking = 3,
    empty = 4,
}
