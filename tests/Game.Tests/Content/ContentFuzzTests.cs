/*
 * Runs one theory case per row of the damage table. A case copies the whole asset tree into its
 * own temporary directory, then takes the JSON files one at a time: damage, write, build through a
 * new library, restore. Refusals are counted and broken expectations collected in a list, so one
 * run reports them all, and the asserts come only after the last file. The order matters because
 * files build on one another: just one may be damaged at any moment.
 */
using System.Text.RegularExpressions;
using Velmora.Engine;
using Velmora.Engine.Content;

namespace Velmora.Game.Tests.Content;

/// <summary>
/// Every shipped content file, damaged in a table of ways, is refused with a message naming the file (and the
/// field, where a field is at fault), and nothing but that message comes out of the loader: no other exception
/// escapes, whatever the damage.
/// </summary>
[Collection("World")]
public class ContentFuzzTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each case, so every damage works in a directory of its
    /// own, which Dispose removes.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("velmora-fuzz-").FullName;
    readonly Xunit.Abstractions.ITestOutputHelper output;

    public ContentFuzzTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Returns null when the text offers nothing to damage in this way. The resource path is empty
    /// for a scene, which is how "extends itself" passes scenes over.
    /// </summary>
    public delegate string? Mutation(string text, string resourcePath);

    /// <summary>Each damage, and whether a load of the damaged file must fail (some damage may happen to fit).</summary>
    public static readonly (string Name, Mutation Apply, bool MustFail, bool NamesField)[] Mutations =
    {
        ("truncated", (t, _) => t[..(t.Length / 2)], true, false),
        ("number as text", (t, _) => ReplaceFirst(t, @"(?<=""[A-Za-z_]\w*""\s*:\s*)-?\d+(\.\d+)?(?=\s*[,}\n])", "\"not a number\""), true, true),
        ("component without its type", (t, _) => ReplaceFirst(t, @"""type""\s*:\s*""[A-Za-z_]\w*""\s*,?", ""), true, false),
        ("dangling reference", (t, _) => ReplaceFirst(t, @"(?<=""ref""\s*:\s*"")[^""]+(?="")", "No/Such/Object"), true, true),
        ("huge number", (t, _) => ReplaceFirst(t, @"(?<=""[A-Za-z_]\w*""\s*:\s*)\d+(?=\s*[,}\n])", "99999999999999999999999"), false, true),
        ("path out of the assets", (t, _) => ReplaceFirst(t, @"(?<=""(?:extends|template)""\s*:\s*"")[^""]+(?="")", "../../../../etc/passwd"), true, false),
        ("extends itself", (t, path) => path.Length == 0 ? null : ReplaceFirst(t, @"\{", $"{{ \"extends\": \"{path}\", "), true, false),
    };

    /// <summary>The first match outside a comment line, replaced.</summary>
    static string? ReplaceFirst(string text, string pattern, string with)
    {
        // Stops at the first usable match, so a file carries a single fault. The replacement is
        // spliced in literally, with no regex substitution of its characters.
        foreach (Match m in Regex.Matches(text, pattern))
        {
            // With no earlier newline LastIndexOf gives -1, so the line starts at 0; Max keeps the
            // search start valid for a match at index 0. In `  // "hp": 5` the text before the 5
            // trims to `// "hp": `, so that match is passed over.
            int lineStart = text.LastIndexOf('\n', Math.Max(m.Index - 1, 0)) + 1;
            if (text.AsSpan(lineStart, m.Index - lineStart).TrimStart().StartsWith("//")) continue;
            return text[..m.Index] + with + text[(m.Index + m.Length)..];
        }
        return null;
    }

    /// <summary>
    /// The index is what selects the mutation in the test; the name only labels the case and its
    /// messages.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        Mutations.Select((m, i) => new object[] { m.Name, i });

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_content_file_damaged_this_way_is_refused_with_its_name_and_nothing_else_escapes(string damage, int index)
    {
        var (_, apply, mustFail, namesField) = Mutations[index];
        var source = ContentLibrary.DefaultAssetsRoot;
        CopyTree(source, root);
        var files = Directory.GetFiles(Path.Combine(root), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        int damaged = 0, refused = 0;
        var problems = new List<string>();
        foreach (var file in files)
        {
            // Forward slashes on every platform, since the prefix test and the search in the
            // message both compare this text.
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            bool isScene = relative.StartsWith("scenes/", StringComparison.Ordinal);
            // "resources/Session/GameManagers.json" becomes "Session/GameManagers". The slice
            // assumes that a JSON file not under scenes/ lies under resources/.
            string resourcePath = isScene ? "" : Path.ChangeExtension(relative["resources/".Length..], null);
            string original = File.ReadAllText(file);
            string? broken = apply(original, resourcePath);
            // Damage that does not apply leaves the file out of the count, so it can't pass as
            // accepted.
            if (broken == null || broken == original) continue;
            damaged++;
            File.WriteAllText(file, broken);
            try
            {
                // A new world and library per file, made after the damaged text is on disk.
                var host = new HeadlessHost(new World(1), strict: false);
                var library = GameContent.Mount(host.World, root);
                try
                {
                    if (isScene) library.BuildScene(Path.GetFileNameWithoutExtension(file));
                    else library.BuildResource(resourcePath);
                    // Reached only when the build threw nothing, which is a problem just for
                    // damage that can't happen to fit.
                    if (mustFail) problems.Add($"{relative}: {damage} was accepted");
                }
                catch (ContentException e)
                {
                    refused++;
                    // Either the relative file path or the extensionless resource path will do;
                    // for a scene both checks look for the file path.
                    if (!e.Message.Contains(relative, StringComparison.Ordinal) && !e.Message.Contains(resourcePath.Length > 0 ? resourcePath : relative, StringComparison.Ordinal))
                        problems.Add($"{relative}: the message does not name the file: {e.Message}");
                    // A file that fails to parse has no field to blame, so "not valid JSON" is
                    // accepted in place of one.
                    if (namesField && e.Field == null && e.Message.Contains("field", StringComparison.Ordinal) == false && !e.Message.Contains("not valid JSON", StringComparison.Ordinal))
                        problems.Add($"{relative}: the message names no field: {e.Message}");
                }
                catch (Exception e)
                {
                    problems.Add($"{relative}: {e.GetType().Name} escaped the loader: {e.Message}");
                }
            }
            finally
            {
                // Restored even after a failure, or the next file could be refused for this one's
                // damage.
                File.WriteAllText(file, original);
            }
        }
        output.WriteLine($"{damage}: {damaged} of {files.Count} files damaged, {refused} refused");
        // Guards against a pattern that matches nothing, which would leave the problem list empty
        // and the test green.
        Assert.True(damaged > 0, $"no content file can be damaged by '{damage}'");
        Assert.True(problems.Count == 0, $"{damage}, {damaged} files damaged:\n" + string.Join("\n", problems));
    }

    static void CopyTree(string from, string to)
    {
        // Directories come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
