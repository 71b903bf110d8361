namespace Velmora.Game.Level;

/// <summary>The reset button hands over to the checkpoint holder on the car.</summary>
public sealed partial class Gmanager
{
    partial void OnReset() => Checkpoints.chk?.Reward();
}
