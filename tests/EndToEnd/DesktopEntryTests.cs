using System.Diagnostics;
using Tunara.Testing;

namespace Tunara.EndToEnd;

/// <summary>
/// The Linux build's desktop-entry script, run from unpacked folders of awkward names with a stand-in
/// program: an entry it writes must start the program from the menu, and a folder no entry can start
/// from is refused with a message instead of an entry that only looks right.
/// </summary>
public class DesktopEntryTests
{
    /// <summary>An unpacked build in a folder of the given name under one of the test's own: the script, the entry, an icon, and a program that leaves a mark.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private sealed class Unpacked : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "tunara-entry-tests", Guid.NewGuid().ToString("N"));

        public Unpacked(string name)
        {
            Game = Directory.CreateDirectory(Path.Combine(Root, name)).FullName;
            var packaging = Path.Combine(Repo.Root, "tools", "packaging");
            File.Copy(Path.Combine(packaging, "desktop-entry"), Path.Combine(Game, "desktop-entry"));
            File.Copy(Path.Combine(packaging, "games.tunara.Tunara.desktop"), Path.Combine(Game, "games.tunara.Tunara.desktop"));
            File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Path.Combine(Game, "icons", "hicolor", "48x48", "apps")).FullName, "games.tunara.Tunara.png"), [0x89, 0x50, 0x4E, 0x47]);
            File.WriteAllText(Path.Combine(Game, "Tunara"), $"#!/bin/sh\necho started > '{Mark}'\n");
            File.SetUnixFileMode(Path.Combine(Game, "Tunara"), (UnixFileMode)0b111_101_101);
            File.SetUnixFileMode(Path.Combine(Game, "desktop-entry"), (UnixFileMode)0b111_101_101);
        }

        public string Game { get; }
        public string Menu => Path.Combine(Root, "menu");
        public string Entry => Path.Combine(Menu, "applications", "games.tunara.Tunara.desktop");
        public string Mark => Path.Combine(Root, "started");

        public (int Code, string Output) Run(string program, params string[] args)
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args)
                info.ArgumentList.Add(a);
            info.Environment["HOME"] = Path.Combine(Root, "home");
            info.Environment["XDG_DATA_HOME"] = Menu;
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), $"{program} did not end");
            return (p.ExitCode, output.Result + error.Result);
        }

        public void Dispose()
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [LinuxTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData("100% tunara")]
    [InlineData("tunara%u")]
    public void A_folder_whose_name_no_menu_can_start_from_is_refused_saying_why(string name)
    {
        using var u = new Unpacked(name);
        var (code, output) = u.Run(Path.Combine(u.Game, "desktop-entry"));
        Assert.True(code == 1, output);
        Assert.Contains("the folder's name holds a %", output);
        Assert.False(File.Exists(u.Entry), "an entry was written all the same");
    }

    public sealed class GioTheoryAttribute : TheoryAttribute
    {
        public GioTheoryAttribute()
        {
            if (!OperatingSystem.IsLinux() || Tools.Find("gio") is null)
                Skip = "gio (libglib2.0-bin) is needed to start a desktop entry as the menus do";
        }
    }

    [GioTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData("my games")]
    [InlineData("it's \"quoted\" $HOME `x` back\\slash")]
    public void An_entry_it_writes_starts_the_program_as_the_desktops_own_launcher_does(string name)
    {
        using var u = new Unpacked(name);
        var (code, output) = u.Run(Path.Combine(u.Game, "desktop-entry"));
        Assert.True(code == 0, output);
        var (launched, said) = u.Run("gio", "launch", u.Entry);
        Assert.True(launched == 0, said + "\n" + File.ReadAllText(u.Entry));
        // The launcher starts the program and returns; the mark follows as soon as it has run.
        for (int i = 0; i < 200 && !File.Exists(u.Mark); i++)
            Thread.Sleep(50);
        Assert.True(File.Exists(u.Mark), "the entry did not start the program:\n" + File.ReadAllText(u.Entry));
    }
}
