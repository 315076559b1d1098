using System.Runtime.InteropServices;

// The processor time of the calling thread (Linux): steadier than the wall time on a shared machine,
// where the play waits for a core; 0 elsewhere.
static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    struct Timeval { public long sec, usec; }

    [StructLayout(LayoutKind.Sequential)]
    struct Rusage
    {
        public Timeval utime, stime;
        public long maxrss, ixrss, idrss, isrss, minflt, majflt, nswap, inblock, oublock, msgsnd, msgrcv, nsignals, nvcsw, nivcsw;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int getrusage(int who, out Rusage usage);

    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        const int RusageThread = 1;
        if (getrusage(RusageThread, out var u) != 0) return 0;
        return u.utime.sec + u.utime.usec / 1e6 + u.stime.sec + u.stime.usec / 1e6;
    }
}
