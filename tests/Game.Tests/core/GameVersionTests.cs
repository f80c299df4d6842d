/*
 * Compares `GameVersion.Current` with the only `Version` element in the build props, which must be
 * three dot-separated numbers; a missing or second element throws.
 */
using System.Xml.Linq;

namespace Game.Tests.core;

public class GameVersionTests
{
    [Fact]
    public void The_version_is_the_one_of_the_build_props()
    {
        var props = XDocument.Load(Path.Combine(SaveFixture.RepoRoot(), "Directory.Build.props"));
        var version = props.Descendants("Version").Single().Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal(version, GameVersion.Current);
    }
}
