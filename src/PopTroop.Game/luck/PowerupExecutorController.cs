using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>Fires the power-up released by a popped bubble. Power-up effects are not part of the game yet: the request is logged.</summary>
public sealed class PowerupExecutorController : Singleton<PowerupExecutorController>
{
    /// <summary>Runs <paramref name="powerup"/> from <paramref name="origin"/>; for now only logs the request.</summary>
    public void ExecutePowerup(PowerupSO? powerup, Vector3 origin) =>
        Log.Info("Power-up requested: " + (powerup?.Name ?? "none") + " at " + origin.X.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
}
