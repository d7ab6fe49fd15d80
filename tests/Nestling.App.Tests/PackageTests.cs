/*
 * Checks finished release packages by unpacking, starting, installing and inspecting them, without
 * building anything itself. The two attributes ask SkipReason whether packages are at hand, and
 * the tests then turn a version-free name into a path through Package, which depends on the
 * VERSION file in the same folder. Tests that run something unpack into their own temporary
 * folder, start programs that end by themselves through Run, and delete the folder in a finally
 * block. Tests that only look inside use Archive.Read, which keeps the bytes of just the entries
 * asked for, and MachO.Read for the Mac programs. The first-screen test borrows its frame count,
 * rectangles and colours from LobbyWindowTests.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Nestling.Engine;

namespace Nestling.App.Tests;

/// <summary>
/// A test of the packages that tools/package.sh made into $NESTLING_PACKAGES. Without them it is skipped on
/// a developer's machine; on CI (CI=true), which makes them first, it runs and fails when they are missing.
/// </summary>
public sealed class PackageFactAttribute : FactAttribute
{
    /// <summary>
    /// A null Skip lets the test run, while any text skips it and is shown as the reason. The value
    /// is computed when the attribute is constructed, so the variable must be set before the tests
    /// are discovered.
    /// </summary>
    public PackageFactAttribute() => Skip = PackageTests.SkipReason;
}

/// <inheritdoc cref="PackageFactAttribute"/>
public sealed class PackageTheoryAttribute : TheoryAttribute
{
    public PackageTheoryAttribute() => Skip = PackageTests.SkipReason;
}

/// <summary>
/// The packages a school installs, as made: the Linux game started from its unpacked folder on a clean
/// home, what each platform's package holds, and each package's size against its recorded budget.
/// </summary>
public sealed class PackageTests
{
    public const string FolderVariable = "NESTLING_PACKAGES";
    /// <summary>
    /// A fraction of the recorded size, so 0.10 lets a package grow by a tenth. The failure text of
    /// the size test spells out 10% by hand and must change along with it.
    /// </summary>
    public const double AllowedGrowth = 0.10;

    /// <summary>
    /// Null means run. On CI this stays null even without a folder, so the tests go on to
    /// RequireFolder and fail there instead of being skipped unnoticed.
    /// </summary>
    internal static string? SkipReason => Folder is null && !WindowRun.IsCi
        ? $"no packages: run tools/package.sh VERSION DIR and set {FolderVariable}=DIR to test them" : null;

    /// <summary>
    /// An unset variable, an empty one and one that names no existing directory all give null, so
    /// callers have a single case to handle.
    /// </summary>
    public static string? Folder => Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } d && Directory.Exists(d) ? d : null;

    private static string RequireFolder()
        => Folder ?? throw new InvalidOperationException($"{FolderVariable} names no folder of packages: CI runs tools/package.sh before the tests (see .ci/run)");

    /// <summary>
    /// The file's text goes straight into file and folder names, so the line break at its end has
    /// to be trimmed off.
    /// </summary>
    private static string Version => File.ReadAllText(Path.Combine(RequireFolder(), "VERSION")).Trim();

    private static string Package(string kind) // "nestling-linux-x64.tar.gz" -> the file of this version
    {
        // Finds where the platform part starts, because the version is inserted just before it.
        // For "nestling-server-win-x64.zip" the dash is at 15, so with version 1.2.0 the name
        // becomes "nestling-server-1.2.0-win-x64.zip". A name with none of the three platforms
        // leaves -1, and the slice below throws.
        var dash = kind.IndexOf("-linux", StringComparison.Ordinal) is >= 0 and var i ? i
            : kind.IndexOf("-win", StringComparison.Ordinal) is >= 0 and var j ? j : kind.IndexOf("-osx", StringComparison.Ordinal);
        var path = Path.Combine(RequireFolder(), kind[..dash] + "-" + Version + kind[dash..]);
        Assert.True(File.Exists(path), $"no package {path}");
        return path;
    }

    private static string RepoFile(string relative)
    {
        // Climbs from the folder of the test binaries to the first parent that holds the solution
        // file, so the result does not depend on the current directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Nestling.sln"))) return Path.Combine(d.FullName, relative);
        throw new InvalidOperationException("the repository was not found above the tests");
    }

    [PackageFact]
    public void The_linux_package_starts_from_its_folder_on_a_clean_home_to_the_login_panel()
    {
        // Held until the method ends, because the game started below draws on this display through
        // its DISPLAY variable.
        using var display = XDisplays.Take();
        var work = Directory.CreateTempSubdirectory("nestling-package-run-").FullName;
        try
        {
            var untar = Run("tar", work, "-xzf", Package("nestling-linux-x64.tar.gz"), "-C", work);
            Assert.True(untar.Code == 0, untar.Stderr);
            var dir = Path.Combine(work, $"nestling-{Version}-linux-x64");
            var home = Path.Combine(work, "home");
            Directory.CreateDirectory(home);
            var shot = Path.Combine(work, "shot.png");
            // a clean machine: nothing of this checkout, of the SDK or of the user's own folders
            var env = new Dictionary<string, string?>
            {
                ["HOME"] = home, ["PATH"] = "/usr/bin:/bin", ["DISPLAY"] = display.Display, ["ALSOFT_DRIVERS"] = "null",
            };
            // The frame count and the size must be those LaidOutHeadless uses. Otherwise the
            // screenshot would show another moment or another layout than the rectangles it is
            // compared with below.
            var (code, stdout, stderr) = Run(Path.Combine(dir, "Nestling"), home, env,
                "--screenshot", shot, "--frames", LobbyWindowTests.Frames.ToString(), "--size", "1280x720");
            Assert.True(code == 0, $"the package's game exited {code}\nstdout: {stdout}\nstderr: {stderr}");

            using (var s = File.OpenRead(shot))
            {
                var pic = new Picture(StbImageSharp.ImageResult.FromStream(s, StbImageSharp.ColorComponents.RedGreenBlueAlpha));
                // False means no link with a key, which matches the command line above, so the
                // login panel is the screen to expect.
                var (parts, colours) = LobbyWindowTests.LaidOutHeadless(false);
                // The fraction of a part's rectangle whose pixels lie within 0.12 per channel of
                // the sprite's middle colour. The limits below stay well under 1 because text and
                // edges cover some of each part.
                float Share(string part, string sprite) => pic.Share(parts[part], p => Picture.Near(p, colours[sprite], 0.12f));
                Assert.True(Share("Board", "01. Gui/Login/LoginPanel") > 0.3f, "no login board on the package's first screen");
                Assert.True(Share("Login", "01. Gui/Buttons/Button_Wide_Green") > 0.35f, "no login button on the package's first screen");
                Assert.True(Share("Guest", "01. Gui/Buttons/Button_Wide_Orange") > 0.35f, "no guest button on the package's first screen");
            }
            // its data went to the clean home only, and its log starts with the package's version
            var log = Assert.Single(Directory.GetFiles(Path.Combine(home, ".local", "share", "Nestling", "logs"), "nestling-*.log"));
            // The version is escaped because its dots would otherwise match any character, letting
            // 1x2 pass for 1.2.
            Assert.Matches($@"\[Info\] Nestling {Regex.Escape(Version)} \(commit [0-9a-f]{{12}}, built ", File.ReadLines(log).First());
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "Nestling", "school.db")), "the built-in server kept no data in the home");

            var version = Run(Path.Combine(dir, "Nestling"), home, env, "--version");
            Assert.StartsWith($"Nestling {Version} (commit ", version.Stdout);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [PackageFact]
    public void The_linux_install_script_installs_for_all_users_keeps_the_school_s_settings_and_uninstalls()
    {
        var work = Directory.CreateTempSubdirectory("nestling-package-install-").FullName;
        try
        {
            var untar = Run("tar", work, "-xzf", Package("nestling-linux-x64.tar.gz"), "-C", work);
            Assert.True(untar.Code == 0, untar.Stderr);
            var script = Path.Combine(work, $"nestling-{Version}-linux-x64", "install.sh");
            // All three targets lie under the work folder, so the script leaves the machine's own
            // folders alone and the cleanup at the end takes everything along.
            string prefix = Path.Combine(work, "opt", "nestling"), share = Path.Combine(work, "share"), bin = Path.Combine(work, "bin");
            string[] where = ["--prefix", prefix, "--share", share, "--bin", bin];
            const string id = "kr.nestling.Nestling";

            var install = Run(script, work, where);
            Assert.True(install.Code == 0, install.Stdout + install.Stderr);
            foreach (var file in new[] { $"applications/{id}.desktop", $"icons/hicolor/256x256/apps/{id}.png", $"metainfo/{id}.metainfo.xml" })
                Assert.True(File.Exists(Path.Combine(share, file)), $"install.sh put no {file} under the share folder");
            // the command on the path is the installed game, which finds its files through the link
            var command = Path.Combine(bin, "nestling");
            // LinkTarget gives the path as it is stored in the link, so the script has to write
            // the full path: a relative link to the same file would fail here.
            Assert.Equal(Path.Combine(prefix, "Nestling"), new FileInfo(command).LinkTarget);
            var version = Run(command, work, "--version");
            Assert.True(version.Code == 0, version.Stderr);
            Assert.StartsWith($"Nestling {Version} (commit ", version.Stdout);

            // an update keeps the server address the school set
            var settings = Path.Combine(prefix, "nestling.settings.json");
            File.WriteAllText(settings, "{ \"ServerUrl\": \"https://nestling.school.example\" }");
            // The same script with the same folders now meets an existing installation, which is
            // what makes this run an update.
            var update = Run(script, work, where);
            Assert.True(update.Code == 0, update.Stdout + update.Stderr);
            Assert.Contains("nestling.school.example", File.ReadAllText(settings));

            // a folder without the game is not removed whole
            var other = Path.Combine(work, "other");
            Directory.CreateDirectory(other);
            // The refusal must show in the exit code as well as in the folder still being there.
            // It comes before the real uninstall, while the game is still installed.
            var refused = Run(script, work, ["--uninstall", "--prefix", other, "--share", share, "--bin", bin]);
            Assert.NotEqual(0, refused.Code);
            Assert.True(Directory.Exists(other));

            var uninstall = Run(script, work, ["--uninstall", .. where]);
            Assert.True(uninstall.Code == 0, uninstall.Stderr);
            Assert.False(Directory.Exists(prefix), "the game's folder stayed");
            // The link's target has just been deleted, so the link itself is looked at too:
            // LinkTarget is not null for as long as the link stands, even when it points to
            // nothing.
            Assert.False(File.Exists(command) || new FileInfo(command).LinkTarget is not null, "the command stayed");
            // the desktop's own caches (mimeinfo.cache) stay; nothing of the game does
            Assert.Empty(Directory.GetFiles(share, id + "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [PackageFact]
    public async Task The_linux_server_package_starts_from_its_folder_and_answers_a_login_on_loopback()
    {
        var work = Directory.CreateTempSubdirectory("nestling-package-server-").FullName;
        // Declared outside the try block so that the finally block can stop a server that was
        // started before an assertion failed.
        Process? server = null;
        try
        {
            var untar = Run("tar", work, "-xzf", Package("nestling-server-linux-x64.tar.gz"), "-C", work);
            Assert.True(untar.Code == 0, untar.Stderr);
            var psi = new ProcessStartInfo(Path.Combine(work, $"nestling-server-{Version}-linux-x64", "Nestling.Server"))
            {
                WorkingDirectory = work, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            // Port 0 lets the system pick a free port, so runs cannot collide on one. The real
            // port is known only from the server's output, which is read below.
            foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--School:DataFile", Path.Combine(work, "school.db") }) psi.ArgumentList.Add(a);
            // Clears the inherited variables so that no setting of the test machine reaches the
            // server; only the two below are passed on.
            psi.Environment.Clear();
            psi.Environment["HOME"] = work;
            psi.Environment["PATH"] = "/usr/bin:/bin";
            server = Process.Start(psi)!;
            // Reading starts at once so that a full error pipe cannot block the server. The task
            // ends only when the stream closes, which is why it is awaited below just for a server
            // that has exited.
            var errors = server.StandardError.ReadToEndAsync();
            string? origin = null;
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (origin is null && DateTime.UtcNow < until && await server.StandardOutput.ReadLineAsync() is { } line)
                if (Regex.Match(line, @"listening on (http://127\.0\.0\.1:\d+)") is { Success: true } m) origin = m.Groups[1].Value;
            Assert.True(origin is not null, $"the packaged server did not say where it listens: {(server.HasExited ? await errors : "")}");

            using var http = new HttpClient { BaseAddress = new Uri(origin + "/"), Timeout = TimeSpan.FromSeconds(30) };
            var reply = await http.PostAsync(Nestling.School.GameApi.Prefix + Nestling.School.GameApi.Login, new FormUrlEncodedContent(new Dictionary<string, string>
            {
                [Nestling.School.GameApi.Fields.GameNo] = Nestling.School.GameApi.GameNo.ToString(System.Globalization.CultureInfo.InvariantCulture),
                [Nestling.School.GameApi.Fields.LoginId] = "guest", [Nestling.School.GameApi.Fields.LoginPw] = "guest",
            }));
            // Read before the status is checked, so that a failed login shows the server's own
            // answer in the message.
            var body = await reply.Content.ReadAsStringAsync();
            Assert.True(reply.IsSuccessStatusCode, $"{(int)reply.StatusCode}: {body}");
            Assert.Matches("\"uuid\"\\s*:\\s*\"[^\"]+\"", body);
            Assert.True(File.Exists(Path.Combine(work, "school.db")), "the server kept no data where it was told");
        }
        finally
        {
            if (server is not null)
            {
                // The order matters: kill, wait for the end so that the server no longer holds its
                // data file open, dispose, and only then delete the folder.
                if (!server.HasExited) server.Kill(entireProcessTree: true);
                server.WaitForExit();
                server.Dispose();
            }
            Directory.Delete(work, recursive: true);
        }
    }

    // what every platform's game and server must hold; "exe" entries must be executable, "r2r" compiled ahead of time
    public static TheoryData<string, string[]> Contents => new()
    {
        { "nestling-linux-x64.tar.gz", ["exe:{dir}/Nestling", "{dir}/libSDL2-2.0.so.0", "{dir}/libopenal.so", "r2r:{dir}/Vexa.Nestling.dll", "r2r:{dir}/Nestling.dll",
            "r2r:{dir}/Vexa.Nestling.Login.dll", "r2r:{dir}/Nestling.School.dll",
            "{dir}/content/Resources/02. Level/Level01_01.json", "{dir}/content/Fonts", "{dir}/nestling.settings.json", "exe:{dir}/install.sh",
            "{dir}/share/applications/kr.nestling.Nestling.desktop", "{dir}/share/icons/hicolor/256x256/apps/kr.nestling.Nestling.png",
            "{dir}/share/metainfo/kr.nestling.Nestling.metainfo.xml"] },
        { "nestling-server-linux-x64.tar.gz", ["exe:{dir}/Nestling.Server", "r2r:{dir}/Nestling.Server.dll", "r2r:{dir}/Nestling.School.dll",
            "{dir}/appsettings.json", "{dir}/nestling-server.service"] },
        { "nestling-win-x64.zip", ["pe:Nestling/Nestling.exe", "Nestling/SDL2.dll", "Nestling/openal.dll", "Nestling/e_sqlite3.dll", "r2r:Nestling/Vexa.Nestling.dll",
            "r2r:Nestling/Nestling.dll", "Nestling/content/Resources/02. Level/Level01_01.json", "Nestling/nestling.settings.json"] },
        { "nestling-server-win-x64.zip", ["pe:Nestling.Server/Nestling.Server.exe", "r2r:Nestling.Server/Nestling.Server.dll", "Nestling.Server/appsettings.json"] },
        { "nestling-osx-arm64.zip", ["macho:Nestling.app/Contents/MacOS/Nestling", "Nestling.app/Contents/Info.plist", "Nestling.app/Contents/Resources/nestling.icns",
            "Nestling.app/Contents/MacOS/libSDL2-2.0.0.dylib", "r2r:Nestling.app/Contents/MacOS/Vexa.Nestling.dll",
            "Nestling.app/Contents/MacOS/content/Resources/02. Level/Level01_01.json"] },
        { "nestling-server-osx-arm64.tar.gz", ["macho:{dir}/Nestling.Server", "r2r:{dir}/Nestling.Server.dll", "{dir}/appsettings.json"] },
    };

    /// <summary>
    /// Runs once for each row of Contents. An entry there is a path inside the archive, optionally
    /// led by a word and a colon that choose a further check; {dir} stands for the archive's top
    /// folder.
    /// </summary>
    [PackageTheory]
    [MemberData(nameof(Contents))]
    public void Each_package_holds_its_platform_s_program_compiled_ahead_of_time(string kind, string[] wanted)
    {
        var path = Package(kind);
        // The tar packages unpack into a folder named like the file without its ending, such as
        // nestling-1.2.0-linux-x64. The zip rows spell out their folder and do not use {dir}.
        var dir = Path.GetFileName(path).Replace(".tar.gz", "", StringComparison.Ordinal);
        // Splits "r2r:{dir}/Nestling.dll" into the check "r2r" and the path. An entry without one
        // of the four known words keeps its whole text as the path and gets an empty check, which
        // means presence only.
        var needs = wanted.Select(w => w.Split(':', 2) is [var how, var name] && how is "exe" or "r2r" or "pe" or "macho" ? (how, name) : ("", w))
            .Select(w => (w.Item1, w.Item2.Replace("{dir}", dir, StringComparison.Ordinal))).ToList();
        // Keeps bytes only for entries with a check, so the rest of a large package is listed
        // without being held in memory.
        var entries = Archive.Read(path, name => needs.Any(n => n.Item1.Length > 0 && n.Item2 == name));
        foreach (var (how, name) in needs)
        {
            // A folder such as content/Fonts also counts when only files below it are listed,
            // since an archive need not have an entry for the folder itself.
            Assert.True(entries.ContainsKey(name) || entries.Keys.Any(k => k.StartsWith(name + "/", StringComparison.Ordinal)), $"{kind} has no {name}");
            if (how.Length == 0) continue;
            var e = entries[name];
            switch (how)
            {
                case "exe":
                    // The mask is octal 111, the execute bits of owner, group and others, and all
                    // three must be set: 755 passes, 744 does not.
                    Assert.True((e.Mode & 0b001_001_001) == 0b001_001_001, $"{name} in {kind} is not executable (mode {Convert.ToString(e.Mode, 8)})");
                    break;
                case "r2r":
                    // An assembly compiled ahead of time has a non-empty managed native header,
                    // while one with only IL has size 0. A file without a CLR header gives null,
                    // which also fails the comparison.
                    using (var pe = new PEReader(new MemoryStream(e.Data!)))
                        Assert.True(pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0, $"{name} in {kind} holds no code compiled ahead of time");
                    break;
                case "pe":
                    using (var pe = new PEReader(new MemoryStream(e.Data!)))
                        Assert.Equal(Machine.Amd64, pe.PEHeaders.CoffHeader.Machine);
                    break;
                case "macho":
                    Assert.True((e.Mode & 0b001_001_001) == 0b001_001_001, $"{name} in {kind} is not executable");
                    var (arm64, signed) = MachO.Read(e.Data!);
                    Assert.True(arm64, $"{name} in {kind} is no arm64 program");
                    // Apple silicon runs no unsigned code: the host program carries at least its own signature
                    Assert.True(signed, $"{name} in {kind} has no code signature");
                    break;
            }
        }
    }

    [PackageFact]
    public void The_desktop_files_and_the_bundle_declare_the_game_and_its_links()
    {
        var dir = $"nestling-{Version}-linux-x64";
        string[] linux = [$"{dir}/share/applications/kr.nestling.Nestling.desktop", $"{dir}/share/metainfo/kr.nestling.Nestling.metainfo.xml"];
        // The list's own Contains serves as the filter, so exactly these two files have bytes and
        // can be read through Text.
        var l = Archive.Read(Package("nestling-linux-x64.tar.gz"), linux.Contains);
        var desktop = l[linux[0]].Text;
        Assert.Contains("[Desktop Entry]\n", desktop);
        // The line breaks on both sides make this a match of the whole line, so an Exec line with
        // further arguments would fail. The command is the name of the link that install.sh puts
        // in the bin folder.
        Assert.Contains("\nExec=nestling\n", desktop);
        Assert.Contains("\nIcon=kr.nestling.Nestling\n", desktop);
        var metainfo = System.Xml.Linq.XDocument.Parse(l[linux[1]].Text);
        Assert.Equal("kr.nestling.Nestling", metainfo.Root!.Element("id")!.Value);
        // Element returns the first release in the list, so the entry for the packaged version has
        // to stand at the top.
        Assert.Equal(Version, metainfo.Root.Element("releases")!.Element("release")!.Attribute("version")!.Value);

        const string plist = "Nestling.app/Contents/Info.plist";
        var info = System.Xml.Linq.XDocument.Parse(Archive.Read(Package("nestling-osx-arm64.zip"), n => n == plist)[plist].Text);
        var dict = info.Root!.Element("dict")!.Elements().ToList();
        // A plist dict is a flat row of elements in which each key is followed by its value, so
        // the value is the next sibling. A missing key makes FindIndex return -1, and the result
        // is then the first element of the dict.
        System.Xml.Linq.XElement After(List<System.Xml.Linq.XElement> d, string key) => d[d.FindIndex(e => e.Name == "key" && e.Value == key) + 1];
        Assert.Equal("Nestling", After(dict, "CFBundleExecutable").Value);
        Assert.Equal(Version, After(dict, "CFBundleVersion").Value);
        var urlType = After(dict, "CFBundleURLTypes").Element("dict")!.Elements().ToList();
        Assert.Equal(["nestling"], After(urlType, "CFBundleURLSchemes").Elements("string").Select(e => e.Value));
    }

    [PackageFact]
    public void Every_package_keeps_within_its_recorded_size()
    {
        var budgetFile = RepoFile("tools/packaging/sizes.txt");
        // A line holds the size in bytes, a space and the file name without its version, as in
        // "52000000 nestling-linux-x64.tar.gz". Empty lines and lines starting with # are passed
        // over, and a name listed twice makes ToDictionary throw.
        var budget = File.ReadLines(budgetFile).Where(l => l.Length > 0 && l[0] != '#')
            .Select(l => l.Split(' ', 2, StringSplitOptions.TrimEntries)).ToDictionary(p => p[1], p => long.Parse(p[0]));
        // Takes the version out of each name so that the keys match the budget from one release to
        // the next. The pattern leaves out the VERSION file.
        var made = Directory.GetFiles(RequireFolder(), "nestling-*")
            .ToDictionary(f => Path.GetFileName(f).Replace("-" + Version, "", StringComparison.Ordinal), f => new FileInfo(f).Length);

        // Has to come before the growth check, which looks up the budget of each package made and
        // would throw on an unknown name.
        var unbudgeted = made.Keys.Except(budget.Keys).ToList();
        Assert.True(unbudgeted.Count == 0, $"no recorded size for {string.Join(", ", unbudgeted)}: add it to {budgetFile}");
        // The Windows installer is expected only where makensis is on the PATH; any other budgeted
        // package must be there.
        var missing = budget.Keys.Except(made.Keys).Where(k => !k.EndsWith("-setup.exe", StringComparison.Ordinal) || HasMakensis()).ToList();
        Assert.True(missing.Count == 0, $"not made: {string.Join(", ", missing)}");
        // With 10000000 recorded, 12000000 bytes is reported as 20.0% over, while 10500000 passes.
        // A smaller package passes too.
        var grown = made.Where(m => m.Value > budget[m.Key] * (1 + AllowedGrowth))
            .Select(m => $"{m.Key}: {m.Value} bytes, {100.0 * m.Value / budget[m.Key] - 100:F1}% over the recorded {budget[m.Key]}").ToList();
        Assert.True(grown.Count == 0, "packages grew by more than 10%; if that was meant, record the new sizes in " + budgetFile + ":\n" + string.Join("\n", grown));
    }

    private static bool HasMakensis() => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "makensis")));

    /// <summary>
    /// The null environment means that the program inherits the variables of the test process.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(string program, string cwd, params string[] args) => Run(program, cwd, null, args);

    /// <summary>
    /// Runs a program to its end and returns its exit code and output; judging the code is left to
    /// the caller. A given env replaces the inherited variables entirely, and an entry with a null
    /// value is left out.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(string program, string cwd, IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each argument on as one piece, so paths with spaces need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
        {
            psi.Environment.Clear();
            foreach (var (k, v) in env) if (v is not null) psi.Environment[k] = v;
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        // Both streams are read while the program runs. Waiting first could hang, because a
        // program that fills a pipe nobody reads stops until there is room.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Takes the child processes along, so that nothing started by a hung program goes on
            // using the work folder.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The entries of a .zip or .tar.gz: name, unix mode, and the bytes of those asked for.</summary>
    private static class Archive
    {
        /// <summary>
        /// Data is null for an entry that was not asked for or has no content of its own, such as a
        /// folder. Text may therefore be used only on files the filter kept.
        /// </summary>
        public sealed record Entry(int Mode, byte[]? Data)
        {
            public string Text => System.Text.Encoding.UTF8.GetString(Data!);
        }

        /// <summary>
        /// Both formats yield names without a trailing slash, and keep is asked with that cleaned
        /// name. If a name occurs twice, the later entry wins.
        /// </summary>
        public static Dictionary<string, Entry> Read(string path, Func<string, bool> keep)
        {
            var all = new Dictionary<string, Entry>();
            if (path.EndsWith(".zip", StringComparison.Ordinal))
            {
                using var zip = ZipFile.OpenRead(path);
                foreach (var e in zip.Entries)
                {
                    var name = e.FullName.TrimEnd('/');
                    byte[]? data = null;
                    if (keep(name))
                    {
                        using var s = e.Open();
                        var m = new MemoryStream();
                        s.CopyTo(m);
                        data = m.ToArray();
                    }
                    // The upper 16 bits hold the Unix mode, and the mask keeps the permission bits
                    // and drops the file type: 0x81ED becomes 0x1ED, octal 755. It also clears the
                    // sign bits that the shift brings in when the attributes are negative.
                    all[name] = new Entry((e.ExternalAttributes >> 16) & 0xFFF, data);
                }
                return all;
            }
            using var gz = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
            using var tar = new TarReader(gz);
            while (tar.GetNextEntry() is { } t)
            {
                // Tar files packed from "." name their entries "./nestling/...", so the prefix is
                // dropped to match the names the tests ask for.
                var name = t.Name.StartsWith("./", StringComparison.Ordinal) ? t.Name[2..] : t.Name;
                name = name.TrimEnd('/');
                byte[]? data = null;
                // The content has to be copied before the next GetNextEntry, because the
                // decompressed stream cannot go back to it. Folders and links have no data stream
                // and keep null.
                if (keep(name) && t.DataStream is { } s)
                {
                    var m = new MemoryStream();
                    s.CopyTo(m);
                    data = m.ToArray();
                }
                all[name] = new Entry((int)t.Mode, data);
            }
            return all;
        }
    }

    /// <summary>Whether a Mach-O program (thin or universal) has an arm64 part, and whether that part is signed.</summary>
    private static class MachO
    {
        /// <summary>
        /// FatMagic is compared in big-endian order, in which a universal file's header is written;
        /// the other three are compared with values read through U.
        /// </summary>
        private const uint Magic64 = 0xFEEDFACF, FatMagic = 0xCAFEBABE, CpuArm64 = 0x0100000C, LcCodeSignature = 0x1D;

        public static (bool Arm64, bool Signed) Read(byte[] b)
        {
            // Where the arm64 program starts in the file: 0 for a thin file, or the offset found
            // in the table of a universal one.
            int at = 0;
            if (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b) == FatMagic)
            {
                uint n = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(4));
                at = -1;
                // The table starts at byte 8 with 20 bytes per part: the processor type first, the
                // file offset 8 bytes further on. For i = 1 the type is at 28 and the offset at
                // 36.
                for (int i = 0; i < n; i++)
                    if (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(8 + 20 * i)) == CpuArm64)
                        at = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(16 + 20 * i));
                if (at < 0) return (false, false);
            }
            // Reads relative to the start of the chosen part and in the byte order of the machine
            // running the test, which has to be little-endian to match these programs.
            uint U(int o) => BitConverter.ToUInt32(b, at + o);
            if (U(0) != Magic64 || U(4) != CpuArm64) return (false, false);
            uint commands = U(16);
            // The 64-bit header is 32 bytes long and the load commands follow it directly; their
            // number was read from byte 16.
            int p = 32;
            for (int i = 0; i < commands; i++)
            {
                // The presence of this command is what counts as signed; the signature it points
                // to is not verified.
                if (U(p) == LcCodeSignature) return (true, true);
                // The second word of a command is its whole size, including these first 8 bytes,
                // so adding it leads to the next command.
                p += (int)U(p + 4);
            }
            return (true, false);
        }
    }
}
