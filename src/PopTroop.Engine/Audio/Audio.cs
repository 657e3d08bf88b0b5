namespace PopTroop.Engine;

/// <summary>The audio backend in use; silent until a host installs a device.</summary>
public static class Audio
{
    public static IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    public static void Install(IAudioBackend backend) => Backend = backend;

    internal static void Reset() => Backend = new SilentAudioBackend();
}
