using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Facts about the machine the game runs on, as support and diagnostics report them.</summary>
public interface IDeviceInfo
{
    /// <summary>The operating system and the architecture, e.g. "Linux X64".</summary>
    string Model { get; }
    /// <summary>The operating system's description.</summary>
    string OperatingSystem { get; }
    /// <summary>Installed memory in megabytes.</summary>
    int SystemMemoryMB { get; }
    /// <summary>The graphics device as the renderer names it.</summary>
    string GraphicsDeviceName { get; }
    /// <summary>Graphics memory in megabytes; 0 when unknown.</summary>
    int GraphicsMemoryMB { get; }
}

/// <summary>Fixed values, for tests and headless runs.</summary>
public sealed record FixedDeviceInfo(string Model, string OperatingSystem, int SystemMemoryMB, string GraphicsDeviceName, int GraphicsMemoryMB) : IDeviceInfo;

/// <summary>What this process can learn of its machine; the graphics device comes from the backend.</summary>
public sealed class MachineDeviceInfo(Func<string> graphicsDevice) : IDeviceInfo
{
    public string Model => RuntimeInformation.OSDescription.Split(' ')[0] + " " + RuntimeInformation.OSArchitecture;
    public string OperatingSystem => RuntimeInformation.OSDescription;
    public int SystemMemoryMB => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public string GraphicsDeviceName => graphicsDevice();
    public int GraphicsMemoryMB => 0;
}

public static class DeviceInfo
{
    /// <summary>The device facts of the current host; tests set fixed ones.</summary>
    public static IDeviceInfo Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }
    private static readonly HostLocal<IDeviceInfo> CurrentSlot = new(() => new MachineDeviceInfo(() =>
        EngineHost.CurrentOrNull?.Backend is IGraphicsDeviceName named ? named.GraphicsDeviceName : "unknown"));
}

/// <summary>A backend that can name the graphics device it draws with.</summary>
public interface IGraphicsDeviceName
{
    string GraphicsDeviceName { get; }
}
