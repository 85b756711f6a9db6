namespace Roomrise.Engine.Services.Device;

/// <summary>The desktop has no Android runtime: the bridge says it is absent and reads nothing.</summary>
public sealed class DesktopDeviceIdBridge : IDeviceIdBridge
{
    public bool IsAvailable => false;
    public string? ReadAndroidId() => null;
}
