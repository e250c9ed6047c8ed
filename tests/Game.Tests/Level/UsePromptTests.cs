using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Level;

/// <summary>What the HUD tells the boy about the thing in view, in the house as shipped.</summary>
public class UsePromptTests
{
    private sealed class Boy : IDisposable
    {
        public readonly StepByStepHost Host;
        private readonly Platform.FirstPerson.FpsMouseLook _look;
        private readonly CameraControl _camera;

        public Boy()
        {
            Host = GameHost.Start(2, seed: 3);
            Host.Frame();
            GamePlayManager.Of(Host.Runtime)!.SkipCutscene();
            Host.Frame();
            _look = Host.Runtime.Find("/Player/Pivot")!.GetComponent<Platform.FirstPerson.FpsMouseLook>()!;
            _camera = SceneObject.FindComponent<CameraControl>()!;
        }

        /// <summary>Stands at (x, z) and looks at a point, a few frames to settle.</summary>
        public void StandAndLook(float x, float z, Vector3 point, int frames = 3)
        {
            Host.Runtime.Find("/Player")!.Position = new Vector3(x, 0f, z);
            Host.Frames(2);
            for (var i = 0; i < frames; i++)
            {
                var d = point - _camera.EyePosition;
                _look.yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
                _look.pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
                Host.Frame();
            }
        }

        public bool Shown(string path) => Host.Runtime.Find(path) is { ActiveInHierarchy: true };
        public string Text(string path) => Host.Runtime.Find(path)!.GetComponent<UiText>()!.Text;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TheBookCornerSaysHowToReadAndABarFillsWhileTheBoyReads()
    {
        using var boy = new Boy();
        var stand = boy.Host.Runtime.Find("/Env/Furniture/BookStand")!.Position;
        const string box = "/HUD/ReadPrompt/Box";
        boy.StandAndLook(8.6f, 11.5f, stand);
        Assert.True(boy.Shown(box));
        Assert.Equal(ReadingPrompt.HowTo, boy.Text(box + "/Text"));

        boy.StandAndLook(9.1f, 13.1f, stand); // in the corner: the book opens and the reading ticks
        boy.Host.Seconds(1);
        Assert.Equal(ReadingPrompt.ReadingNow, boy.Text(box + "/Text"));
        var fill = boy.Host.Runtime.Find(box + "/Bar/Fill")!.GetComponent<UiImage>()!.FillAmount;
        Assert.InRange(fill, 0.3f, 0.8f);
        boy.Host.Seconds(1.2);
        Assert.Equal(ReadingPrompt.ReadDone, boy.Text(box + "/Text"));
        Assert.Equal("\u2714  Read a book", boy.Text("/HUD/Chores/Book"));
        boy.Host.Seconds(2.5);
        Assert.False(boy.Shown(box));

        // read once: the stand in view no longer asks
        boy.StandAndLook(8.6f, 11.5f, stand);
        Assert.False(boy.Shown(box));
    }

    [Theory]
    // where the boy stands, the doorway he looks at -> the sign shown (null: none)
    [InlineData(-0.5f, 7.6f, -0.5f, 9.0f, null)]          // the washroom door, from where Dad's doorway is close behind
    [InlineData(-7.0f, 7.8f, -7.0f, 6.5f, null)]          // the store room's door, beside the parents' doorway
    [InlineData(0.0f, 8.3f, 0.0f, 6.5f, "DadSign")]       // through the living room's open door
    [InlineData(7.0f, 8.3f, 7.0f, 6.5f, "MomSign")]       // the kitchen's shut door
    [InlineData(-6.5f, 7.6f, -6.5f, 9.0f, "ParentsSign")] // the parents' shut door
    public void ARoomSignNamesTheRoomBehindTheDoorwayInView(float x, float z, float lookX, float lookZ, string? sign)
    {
        using var boy = new Boy();
        boy.StandAndLook(x, z, new Vector3(lookX, 1.0f, lookZ));
        foreach (var s in new[] { "MomSign", "DadSign", "ParentsSign" })
            Assert.True(boy.Shown("/HUD/ZoneSigns/" + s) == (s == sign), $"{s} shown: {boy.Shown("/HUD/ZoneSigns/" + s)}");
    }
}
