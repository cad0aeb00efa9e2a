using System.Diagnostics;
using System.Runtime.CompilerServices;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
sealed class TempFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "plentifax-test-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(path);
    public string File(string name) => Path.Combine(path, name);
    public string[] Names() => Directory.GetFiles(path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// The test assembly doubles as a small child program for tests that need a second process (one that
/// is killed outright, or one that holds the instance lock). Started with PLENTIFAX_STORAGE_PROBE set,
/// it does its job, reports on standard output and then waits to be killed.
/// </summary>
static class StorageProbe
{
    const string Switch = "PLENTIFAX_STORAGE_PROBE";

    [ModuleInitializer]
    internal static void RunIfAsked()
    {
        var mode = Environment.GetEnvironmentVariable(Switch);
        if (string.IsNullOrEmpty(mode))
            return;
        var dir = Environment.GetEnvironmentVariable(Switch + "_DIR")!;
        IDisposable? held = null;
        switch (mode)
        {
            case "write":
                var store = SqlitePreferenceStore.Open(dir, new ListLogSink());
                for (int i = 0; i <= 200; i++)
                    store.SetInt("counter", i);
                store.SetString("LAST_ACTIVE_TIME", "-8584975396854775808");
                store.SetInt("AMOUNT_OF_COIN", 1234);
                held = store;
                Console.Out.WriteLine("written");
                break;
            case "lock":
                held = SingleInstanceLock.TryAcquire(dir);
                Console.Out.WriteLine(held != null ? "locked" : "refused");
                break;
        }
        Console.Out.Flush();
        // Never closes what it holds: only the kill ends it (or, as a guard against a lost parent, time).
        Thread.Sleep(TimeSpan.FromSeconds(60));
        GC.KeepAlive(held);
        Environment.Exit(3);
    }

    /// <summary>A child process running <paramref name="mode"/> on <paramref name="dir"/>, started and past its report line.</summary>
    public static (Process process, string line) Start(string mode, string dir)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !System.IO.File.Exists(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(StorageProbe).Assembly.Location);
        info.Environment[Switch] = mode;
        info.Environment[Switch + "_DIR"] = dir;
        var process = Process.Start(info)!;
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException("The probe process did not report.");
        }
        return (process, read.Result ?? "(no output) " + process.StandardError.ReadToEnd());
    }

    public static void KillNow(Process process)
    {
        // On Unix this is SIGKILL: no handler, no finaliser, no flush runs in the child.
        process.Kill();
        process.WaitForExit();
    }
}
