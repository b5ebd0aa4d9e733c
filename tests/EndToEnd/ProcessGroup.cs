using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tunara.EndToEnd;

/// <summary>
/// A child process started in a process group of its own (through setsid), so that it and
/// everything it starts (the X server, the app) can be ended together. Output goes to files.
/// </summary>
public sealed partial class ProcessGroup : IDisposable
{
    private const int SigTerm = 15;
    private const int SigKill = 9;

    private readonly Process _process;
    private bool _ended;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    public ProcessGroup(string program, IEnumerable<string> args, IDictionary<string, string>? env, string stdoutFile, string stderrFile, string? workingDirectory = null)
    {
        StdoutFile = stdoutFile;
        StderrFile = stderrFile;
        var info = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardInput = true };
        info.ArgumentList.Add("--wait");
        info.ArgumentList.Add("sh");
        info.ArgumentList.Add("-c");
        // The shell only routes output to files, so nothing blocks on a full pipe; the program gets its arguments untouched.
        info.ArgumentList.Add("exec \"$0\" \"$@\" >\"$TUNARA_E2E_OUT\" 2>\"$TUNARA_E2E_ERR\" </dev/null");
        info.ArgumentList.Add(program);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["TUNARA_E2E_OUT"] = stdoutFile;
        info.Environment["TUNARA_E2E_ERR"] = stderrFile;
        if (env is not null)
        {
            foreach (var (k, v) in env)
                info.Environment[k] = v;
        }
        if (workingDirectory is not null)
            info.WorkingDirectory = workingDirectory;
        _process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {program}");
        _process.StandardInput.Close();
    }

    public string StdoutFile { get; }
    public string StderrFile { get; }
    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the exit; past the time-out the whole group is killed and null answered.</summary>
    public int? Wait(TimeSpan timeout)
    {
        if (_process.WaitForExit(timeout))
        {
            _process.WaitForExit();
            _ended = true;
            KillGroup(SigKill);
            return _process.ExitCode;
        }
        Dispose();
        return null;
    }

    public string Stdout() => ReadShared(StdoutFile);
    public string Stderr() => ReadShared(StderrFile);

    private static string ReadShared(string file)
    {
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(fs);
            return reader.ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Asks the group to end, then kills what is left.</summary>
    public void Stop(TimeSpan grace)
    {
        if (_process.HasExited)
        {
            KillGroup(SigKill);
            return;
        }
        KillGroup(SigTerm);
        if (!_process.WaitForExit(grace))
            KillGroup(SigKill);
        _process.WaitForExit(5000);
    }

    // setsid makes the child a group leader when it is not one already, so the group id is its pid.
    private void KillGroup(int signal) => kill(-_process.Id, signal);

    public void Dispose()
    {
        if (!_ended)
        {
            _ended = true;
            KillGroup(SigKill);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
