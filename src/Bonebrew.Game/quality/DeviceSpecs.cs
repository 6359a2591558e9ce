namespace Bonebrew.Game.Quality;

/// <summary>What the game knows of the machine it runs on, for the default quality level.</summary>
/// <param name="SystemMemoryMB">System memory in megabytes.</param>
/// <param name="GraphicsMemoryMB">Graphics memory in megabytes.</param>
/// <param name="GraphicsDeviceName">The graphics device's name as its driver reports it.</param>
public sealed record DeviceSpecs(int SystemMemoryMB, int GraphicsMemoryMB, string GraphicsDeviceName)
{
    /// <summary>A desktop that says nothing of itself: enough memory, an unnamed graphics device.</summary>
    public static DeviceSpecs Desktop { get; } = new(8192, 1024, string.Empty);
}
