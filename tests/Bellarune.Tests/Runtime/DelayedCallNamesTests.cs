using System.Text.RegularExpressions;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Runtime;

/// <summary>
/// The game schedules its delayed calls by name; written with nameof(...) a misspelt name does not
/// compile, written as a string it is a call that silently never runs. The sources keep to nameof.
/// </summary>
public class DelayedCallNamesTests
{
    static readonly Regex ByString = new(@"\b(Invoke|CancelInvoke|IsInvoking|InvokeRepeating)\(\s*""", RegexOptions.Compiled);

    [Fact]
    public void Game_and_program_name_their_delayed_calls_with_nameof()
    {
        var repo = Directory.GetParent(AllContentTests.RepoContent())!.FullName;
        var found = new List<string>();
        foreach (var folder in new[] { "src/game", "src/desktop" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(repo, folder), "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (ByString.IsMatch(lines[i])) found.Add($"{Path.GetRelativePath(repo, file)}:{i + 1}: {lines[i].Trim()}");
            }
        Assert.Empty(found);
    }
}
