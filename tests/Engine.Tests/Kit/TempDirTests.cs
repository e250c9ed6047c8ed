using Xunit;

namespace Engine.Tests.Kit;

/// <summary>The test kit's temporary folders: a test's own go when it ends, shared ones stay for the run.</summary>
public class TempDirTests
{
    [Fact]
    public void AFolderMadeInATestGoesWhenThatTestEndsAndNoOtherOne()
    {
        Assert.True(TempDir.InTest, "this assembly's tests do not clean up their folders");
        var mine = TempDir.Create();
        var shared = TempDir.CreateForTheRun();
        string inner = null!, innerFile = null!;
        var runner = new RemoveTempFoldersAfterEachTestAttribute();
        // another test, run as the runner runs one: begun, its folders made, ended
        var other = new Thread(() =>
        {
            runner.Before(null!);
            inner = TempDir.Create();
            innerFile = TempDir.File("x.txt");
            File.WriteAllText(innerFile, "x");
            runner.After(null!);
        });
        other.Start();
        other.Join();
        Assert.False(Directory.Exists(inner));
        Assert.False(File.Exists(innerFile));
        Assert.True(Directory.Exists(mine));
        Assert.True(Directory.Exists(shared));
        Assert.StartsWith(TempDir.Root, mine);
    }
}
