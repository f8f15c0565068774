using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json;
using Package;

// Builds the downloads: a self-contained game for each platform, with its content, a text for
// players and the licences, packed as the platform expects (tar.gz, zip, zipped .app).
//   dotnet run --project tools/Package -- [linux-x64] [win-x64] [osx-arm64] [--out DIR]
var repo = PixelArt.Repo.FindRoot();
var outDir = Path.Combine(repo, "artifacts");
var rids = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) outDir = Path.GetFullPath(args[++i]);
    else if (Builds.Targets.ContainsKey(args[i])) rids.Add(args[i]);
    else { Console.Error.WriteLine($"Package: unknown argument '{args[i]}' (targets: {string.Join(", ", Builds.Targets.Keys)}; --out DIR)"); return 2; }
}
if (rids.Count == 0) rids.AddRange(Builds.Targets.Keys);
Directory.CreateDirectory(outDir);
var work = Path.Combine(outDir, "staging");
var icons = Icons.Make(repo, Path.Combine(work, "icons"));
foreach (var rid in rids)
{
    var archive = Builds.Make(repo, rid, work, outDir, icons);
    Console.WriteLine($"{Path.GetFileName(archive)}: {new FileInfo(archive).Length / (1024.0 * 1024.0):F1} MB");
}
Directory.Delete(work, recursive: true);
return 0;

namespace Package
{
    internal sealed record Target(string Archive, string OldestSystem);

    internal static class Builds
    {
        public const string Name = "BuccaneerIsles";

        public static readonly Dictionary<string, Target> Targets = new()
        {
            // The bundled raylib is built against glibc 2.35.
            ["linux-x64"] = new("tar.gz", "Linux on x86-64 with glibc 2.35 or later (Ubuntu 22.04, Debian 12, Fedora 36), X11 or XWayland, OpenGL 3.3"),
            ["win-x64"] = new("zip", "Windows 10 (version 1607) or later on x86-64, OpenGL 3.3"),
            ["osx-arm64"] = new("zip", "macOS 12 Monterey or later on Apple silicon"),
        };

        public static string Make(string repo, string rid, string work, string outDir, Icons.Files icons)
        {
            var stage = Path.Combine(work, rid);
            if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
            bool mac = rid.StartsWith("osx", StringComparison.Ordinal);
            var root = Path.Combine(stage, Name);
            var app = mac ? Path.Combine(root, "Buccaneer Isles.app", "Contents") : root;
            var bin = mac ? Path.Combine(app, "MacOS") : root;
            var publish = new List<string>
            {
                "publish", Path.Combine(repo, "src", "Desktop"), "-c", "Release", "-r", rid, "--self-contained",
                "-p:DebugType=None", "-p:DebugSymbols=false", "-o", bin,
            };
            if (rid.StartsWith("win", StringComparison.Ordinal)) publish.Add($"-p:ApplicationIcon={icons.Ico}");
            Run("dotnet", publish);
            if (mac)
            {
                Directory.CreateDirectory(Path.Combine(app, "Resources"));
                File.Copy(icons.Icns, Path.Combine(app, "Resources", "icon.icns"), overwrite: true);
                File.WriteAllText(Path.Combine(app, "Info.plist"), InfoPlist(repo));
            }
            WriteReadme(repo, rid, root);
            CopyLicences(repo, Path.Combine(root, "licences"));
            var archive = Path.Combine(outDir, $"{Name}-{Version(repo)}-{rid}.{Targets[rid].Archive}");
            if (File.Exists(archive)) File.Delete(archive);
            if (Targets[rid].Archive == "zip") ZipFile.CreateFromDirectory(root, archive, CompressionLevel.Optimal, includeBaseDirectory: true);
            else TarGz(root, archive, Path.Combine(bin, "Buccaneer.Desktop"));
            return archive;
        }

        public static string Version(string repo)
        {
            var props = File.ReadAllText(Path.Combine(repo, "Directory.Build.props"));
            var m = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>");
            return m.Success ? m.Groups[1].Value : "0.0.0";
        }

        private static void Run(string file, List<string> args)
        {
            var psi = new ProcessStartInfo(file);
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed with exit code {p.ExitCode}");
        }

        /// <summary>Tar keeps the executable bit that a zip would lose on Linux.</summary>
        private static void TarGz(string root, string archive, string executable)
        {
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(executable, File.GetUnixFileMode(executable) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
            using var file = File.Create(archive);
            using var gz = new GZipStream(file, CompressionLevel.Optimal);
            TarFile.CreateFromDirectory(root, gz, includeBaseDirectory: true);
        }

        private static void WriteReadme(string repo, string rid, string root)
        {
            var run = rid switch
            {
                "win-x64" => "Double-click Buccaneer.Desktop.exe.",
                "osx-arm64" => "Open \"Buccaneer Isles.app\" (the first time: right-click it and choose Open, since the build is not signed).",
                _ => "Run ./Buccaneer.Desktop from this folder (or from anywhere: the content folder is found beside the program).",
            };
            File.WriteAllText(Path.Combine(root, "README.txt"), $"""
                Buccaneer Isles {Version(repo)}
                =====================

                A pirate platformer: four pirates, ten islands, coins, skulls, potions and a shop.

                To play: {run}
                Runs on: {Targets[rid].OldestSystem}.

                Controls: arrows or A/D to run, Space/Up/K to jump (twice in the air), J to attack,
                1-3 for potions, Escape to pause; a gamepad and a touch screen work too. Every
                control can be changed under Settings > Options.

                Saves, options and log.txt live in your data folder:
                  Linux   ~/.local/share/BuccaneerIsles
                  Windows %LOCALAPPDATA%\BuccaneerIsles
                  macOS   ~/Library/Application Support/BuccaneerIsles
                A damaged save is kept aside and the backup beside it is used. Attach log.txt to
                a bug report: it names the version, the system and what went wrong.

                Exit codes: 0 done, 1 an unexpected error (see log.txt), 2 bad arguments,
                3 damaged game files, 4 no display (X11 or XWayland is needed on Linux),
                5 the game is already running on that data folder.

                The licences of the libraries and the font are in the licences folder.
                """.Replace("\n", Environment.NewLine));
        }

        private static void CopyLicences(string repo, string into)
        {
            Directory.CreateDirectory(into);
            foreach (var licence in Directory.GetFiles(Path.Combine(repo, "content", "fonts"), "*LICEN*"))
                File.Copy(licence, Path.Combine(into, "font-" + Path.GetFileName(licence)), overwrite: true);
            File.WriteAllText(Path.Combine(into, "THIRD-PARTY.txt"), Licences.Text);
        }

        private static string InfoPlist(string repo) => $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleName</key><string>Buccaneer Isles</string>
              <key>CFBundleDisplayName</key><string>Buccaneer Isles</string>
              <key>CFBundleIdentifier</key><string>games.buccaneerisles</string>
              <key>CFBundleVersion</key><string>{Version(repo)}</string>
              <key>CFBundleShortVersionString</key><string>{Version(repo)}</string>
              <key>CFBundleExecutable</key><string>Buccaneer.Desktop</string>
              <key>CFBundleIconFile</key><string>icon.icns</string>
              <key>CFBundlePackageType</key><string>APPL</string>
              <key>LSMinimumSystemVersion</key><string>12.0</string>
              <key>NSHighResolutionCapable</key><true/>
            </dict>
            </plist>
            """;
    }
}
