namespace PopTroop.Engine;

/// <summary>The rumble backend in use; without one installed nothing rumbles.</summary>
public static class Rumble
{
    private sealed class NoDevice : IRumbleBackend
    {
        public bool Rumble(float lowMotor, float highMotor, float seconds) => false;
    }

    public static IRumbleBackend Backend { get; private set; } = new NoDevice();

    public static void Install(IRumbleBackend backend) => Backend = backend;

    internal static void Reset() => Backend = new NoDevice();
}
