using Coil.Engine.Services;

namespace Coil.Desktop.Platform;

/// <summary>The machine's local date and time, for the daily reward.</summary>
internal sealed class SystemClock : IClock
{
    public DateTime LocalNow => DateTime.Now;
}
