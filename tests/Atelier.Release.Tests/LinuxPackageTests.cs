/*
 * Tries the built Linux packages from outside: it runs the unpacked game in a nearly empty
 * environment and reads its log and screenshot, searches the unpacked folder, and inspects,
 * installs and removes the deb. One LinuxPackages fixture is shared by the tests and supplies the
 * version, the unpacked folder, the deb and a working folder. Each test that writes there uses
 * names of its own, so their order does not matter. PackageFact decides beforehand whether a test
 * can run on this machine.
 */
using System.Text;
using Atelier.Engine.UI;
using Atelier.Game.Art;
using Atelier.Game.Scenes;
using Atelier.Tests;
using SkiaSharp;

namespace Atelier.Release.Tests;

/// <summary>A test that needs these programs (and, when asked, a display): skipped, with the reason, where they are missing.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is set and runs it while Skip is null. The display is checked
    /// first, so its absence is the reason given even when a program is missing too, and only the
    /// first missing program is named.
    /// </summary>
    public PackageFactAttribute(bool needsDisplay, params string[] programs)
    {
        if (needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display: DISPLAY is unset (`bash test.sh` starts a virtual one)";
        else if (programs.FirstOrDefault(p => !Tool.OnPath(p)) is { } missing)
            Skip = $"{missing} is not installed (`bash test.sh` installs what these tests need)";
    }
}

/// <summary>The Linux packages tried as a player and as the desktop would try them.</summary>
public sealed class LinuxPackageTests(LinuxPackages packages) : IClassFixture<LinuxPackages>
{
    [PackageFact(needsDisplay: true, "tar")]
    public void The_tar_gz_starts_from_its_own_folder_with_no_dotnet_and_draws_its_first_screen()
    {
        var home = Path.Combine(packages.Folder, "home");
        Directory.CreateDirectory(home);
        var shot = Path.Combine(packages.Folder, "first-screen.png");
        // Element 0 is the program and the rest are its arguments. The shell script below gets
        // home as $1 and this array after it, so once home is shifted off, "$@" is exactly this
        // command.
        string[] game = [Path.Combine(packages.Unpacked, "Atelier"), "--screenshot", shot, "--frames", "60"];

        // The packaged game gets a virtual display of its own where it can: on the shared one its
        // window would open over the window tests' and take their pointer. Only DISPLAY and HOME
        // reach the game; the display's key goes where X looks without XAUTHORITY.
        var run = Tool.OnPath("xvfb-run")
            ? Tool.Run("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24 -noreset", "sh", "-c",
                    "cp \"$XAUTHORITY\" \"$1/.Xauthority\" && home=$1 && shift && exec env -i DISPLAY=\"$DISPLAY\" HOME=\"$home\" \"$@\"",
                    "sh", home, .. game], TimeSpan.FromMinutes(3), workingDirectory: packages.Unpacked)
            : RunOnSharedDisplay();

        (int Exit, string Output) RunOnSharedDisplay()
        {
            // The copy must be made before the game starts, as it is started without XAUTHORITY.
            // With no key set, or no such file, the game is tried without one.
            if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } key && File.Exists(key))
                File.Copy(key, Path.Combine(home, ".Xauthority"), overwrite: true);
            // DISPLAY cannot be null here, because PackageFact has skipped the test when it is
            // unset or empty.
            return Tool.Run(game[0], game[1..], TimeSpan.FromMinutes(3), workingDirectory: packages.Unpacked,
                onlyEnvironment: new Dictionary<string, string> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY")!, ["HOME"] = home });
        }

        Assert.True(run.Exit == 0, $"the packaged game failed ({run.Exit}):\n{run.Output}");
        // The game is given HOME and no other data folder, so its log lands under the test's own
        // home.
        var log = File.ReadAllText(Path.Combine(home, ".local", "share", "atelier", "player.log"));
        Assert.Contains($" Atelier {packages.Version} (commit ", log.Split('\n')[0]);
        Assert.DoesNotContain("Fonts:", log);
        using var image = SKBitmap.Decode(shot);
        // The same size as the virtual screen set up above.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // A drawn screen: many colours, none of them covering nearly all of it.
        var counts = new Dictionary<uint, int>();
        // Every second pixel in both directions is enough: 640 × 360 = 230,400 samples, so no
        // single colour may reach 115,200 of them.
        for (var y = 0; y < image.Height; y += 2)
            for (var x = 0; x < image.Width; x += 2)
            {
                var c = (uint)image.GetPixel(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        Assert.True(counts.Count > 1000, $"only {counts.Count} colours on the screen");
        Assert.True(counts.Values.Max() < counts.Values.Sum() / 2, "one colour covers half the screen");
    }

    [PackageFact(needsDisplay: false, "tar")]
    public void The_linux_folder_holds_the_fonts_the_game_names_its_read_me_and_nothing_of_the_build_or_its_tests()
    {
        var folder = packages.Unpacked;
        var licences = File.ReadAllText(Path.Combine(folder, "fonts", "licences", "README.txt"));
        // The body and heading fonts of each face plus the two defaults, taken once each as faces
        // may share a file. A font added to the game needs both its file in the package and its
        // name in the licence notes.
        foreach (var file in GameFonts.Faces.SelectMany(f => new[] { f.Body, f.Heading }).Append(Font.DefaultFileName).Append(Font.DefaultBoldFileName).Distinct())
        {
            Assert.True(File.Exists(Path.Combine(folder, "fonts", file)), $"the package lacks the font {file}");
            Assert.Contains(file, licences);
        }
        Assert.Contains($"Atelier {packages.Version}", File.ReadAllText(Path.Combine(folder, "README.txt")));
        Assert.True(File.Exists(Path.Combine(folder, "content", "levels.json")), "the package lacks the game's content");

        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        Assert.DoesNotContain(files, f => Path.GetFileName(f).Contains("Tests", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(f).StartsWith("xunit", StringComparison.OrdinalIgnoreCase));
        // Each path is searched for as UTF-8 and as UTF-16, because .NET assemblies keep string
        // literals in UTF-16 and metadata names in UTF-8. A text search in one encoding would miss
        // the other.
        var paths = new[] { Repository.Root, packages.Folder }
            .SelectMany(p => new[] { Encoding.UTF8.GetBytes(p), Encoding.Unicode.GetBytes(p) }).ToArray();
        foreach (var file in files)
        {
            // Read as raw bytes, so programs and libraries are searched in the same way as text
            // files.
            var bytes = File.ReadAllBytes(file);
            foreach (var path in paths)
                Assert.True(bytes.AsSpan().IndexOf(path) < 0, $"{Path.GetRelativePath(folder, file)} holds the build machine's path {Encoding.UTF8.GetString(path)}");
        }
    }

    [PackageFact(needsDisplay: false, "dpkg-deb", "dpkg", "desktop-file-validate")]
    public void The_deb_has_a_valid_menu_entry_with_its_icons_and_installs_and_removes_cleanly()
    {
        var deb = packages.Deb;
        var fields = Tool.Run("dpkg-deb", ["-f", deb, "Package", "Version", "Architecture"], TimeSpan.FromMinutes(1));
        // The whole output is compared, line ends included, so a changed field or an extra line
        // fails.
        Assert.Equal($"Package: atelier\nVersion: {packages.Version}\nArchitecture: amd64\n", fields.Output);

        var tree = Path.Combine(packages.Folder, "deb");
        // Only unpacks the files; nothing is installed and no package script runs.
        Assert.Equal(0, Tool.Run("dpkg-deb", ["-x", deb, tree], TimeSpan.FromMinutes(2)).Exit);
        var entry = Path.Combine(tree, "usr", "share", "applications", "atelier.desktop");
        var check = Tool.Run("desktop-file-validate", [entry], TimeSpan.FromMinutes(1));
        // The output must be empty as well, so a warning fails the test even when the exit code is
        // 0.
        Assert.True(check is { Exit: 0, Output: "" }, $"desktop-file-validate: {check.Output}");
        var lines = File.ReadAllLines(entry);
        Assert.Contains("Exec=atelier", lines);
        Assert.Contains("Icon=atelier", lines);
        // The command on the PATH leads to the program, and every size of the icon is in the theme.
        var program = File.ResolveLinkTarget(Path.Combine(tree, "usr", "bin", "atelier"), returnFinalTarget: true);
        // The link is followed inside the unpacked tree, so it has to be relative. An absolute
        // link to /usr/lib would lead out of the tree and not match.
        Assert.Equal(Path.Combine(tree, "usr", "lib", "atelier", "Atelier"), program?.FullName);
        // The execute bit for others is the one that matters to a user who neither owns the file
        // nor is in its group. The Windows check comes first because Unix file modes cannot be
        // read there.
        Assert.True(!OperatingSystem.IsWindows() && File.GetUnixFileMode(program!.FullName).HasFlag(UnixFileMode.OtherExecute), "the program is not executable");
        foreach (var size in GalleryArt.IconSizes)
        {
            // Decode gives null for a picture it cannot read, hence the null check below. The
            // folder name has to agree with the real pixels: 48x48 must hold an icon 48 wide and
            // 48 high.
            using var icon = SKBitmap.Decode(Path.Combine(tree, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", "atelier.png"));
            Assert.True(icon is not null && icon.Width == size && icon.Height == size, $"no {size} px icon in the theme");
        }

        // Installed into a root of its own and removed again, it leaves nothing but the package database.
        var root = Path.Combine(packages.Folder, "root");
        // dpkg expects its database to exist, so these two folders and the status file are made by
        // hand. An empty status file means that no package is installed yet.
        Directory.CreateDirectory(Path.Combine(root, "var", "lib", "dpkg", "updates"));
        Directory.CreateDirectory(Path.Combine(root, "var", "lib", "dpkg", "info"));
        File.WriteAllText(Path.Combine(root, "var", "lib", "dpkg", "status"), "");
        // Shared by the install and the removal, so both work on the same root and database. The
        // other options let dpkg run without root rights and keep it from writing a log.
        string[] dpkg = [$"--root={root}", "--force-not-root", "--log=/dev/null"];
        // The new database lists none of the packages this one depends on, so dpkg would refuse to
        // configure it without --force-depends.
        var install = Tool.Run("dpkg", [.. dpkg, "--force-depends", "-i", deb], TimeSpan.FromMinutes(2));
        Assert.True(install.Exit == 0, $"dpkg -i: {install.Output}");
        Assert.True(File.Exists(Path.Combine(root, "usr", "lib", "atelier", "Atelier")), "the installed package has no program");
        var remove = Tool.Run("dpkg", [.. dpkg, "-r", "atelier"], TimeSpan.FromMinutes(2));
        Assert.True(remove.Exit == 0, $"dpkg -r: {remove.Output}");
        // Everything still there except var and its contents counts as left behind, empty folders
        // included. The slash in "var/" matters: a stray "various" would still be reported.
        var left = Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p)).Where(p => p != "var" && !p.StartsWith("var/", StringComparison.Ordinal)).ToArray();
        Assert.True(left.Length == 0, $"the removed package left: {string.Join(", ", left.Take(10))}");
    }
}
