namespace Roomrise.Engine.Services.Device;

/// <summary>The bridge to the phone's Java runtime through which the Android device id is read.</summary>
public interface IDeviceIdBridge
{
    /// <summary>False where there is no Android runtime to ask.</summary>
    bool IsAvailable { get; }

    /// <summary>The device's Android id (Settings.Secure "android_id"), or null when the bridge is absent.</summary>
    string? ReadAndroidId();
}
