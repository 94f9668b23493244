using System.Globalization;

namespace Velora.Bench;

/// <summary>
/// Processor time from /proc: what this process's waited-for children used (their own children included, once
/// waited for), and how busy the whole machine was, other people's work included.
/// </summary>
public readonly record struct CpuCounters(double ChildSeconds, long MachineBusy, long MachineTotal)
{
    private static readonly double TicksPerSecond = 100;   // USER_HZ on Linux

    public static CpuCounters Read()
    {
        // /proc/self/stat: the name in parentheses may hold spaces; cutime and cstime are fields 16 and 17.
        var self = File.ReadAllText("/proc/self/stat");
        var fields = self[(self.LastIndexOf(')') + 2)..].Split(' ');
        var children = (long.Parse(fields[13], CultureInfo.InvariantCulture) + long.Parse(fields[14], CultureInfo.InvariantCulture)) / TicksPerSecond;
        // The first line of /proc/stat: user nice system idle iowait irq softirq steal ...
        var cpu = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Take(8).Select(v => long.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var idle = cpu[3] + cpu[4];
        return new CpuCounters(children, cpu.Sum() - idle, cpu.Sum());
    }

    /// <summary>The share of the machine's processor time that was busy between two readings.</summary>
    public static double MachineBusyShare(CpuCounters before, CpuCounters after) =>
        (after.MachineBusy - before.MachineBusy) / (double)Math.Max(1, after.MachineTotal - before.MachineTotal);
}
