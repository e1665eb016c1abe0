/*
 * Runs one SuccessWordsElement frame by frame through a single word: 25 frames to pop in, 50 to
 * stay and 25 to pop out, two seconds in all. The two callbacks write to one list, which shows
 * when each fires.
 */
using Engine.UI;
using YardDash.Game.Tests.Support;
using YardDash.Game.Ui;

namespace YardDash.Game.Tests.Ui;

public sealed class SuccessWordsElementTests
{
    [Fact]
    public void AShotWord_PopsInForHalfASecond_StaysASecond_AndPopsOutForHalfASecond()
    {
        using var scene = new UiScene();
        var element = UiFactory.CreateElement(scene.Root, "Praise").GameObject.AddComponent<SuccessWordsElement>();
        element.SuccessWord = UiFactory.CreateLabel(element.Transform, "Word", "", 72f);
        scene.Step();
        Assert.False(element.SuccessWord.GameObject.ActiveSelf);
        var calls = new List<string>();

        element.ShootRandomWord(() => calls.Add("start"), () => calls.Add("complete"));
        var word = element.SuccessWord;
        // The word is picked at random, so the test can only ask that it comes from the list.
        Assert.Contains(word.Text, element.SuccessWords);
        Assert.True(word.GameObject.ActiveSelf);
        scene.Step(25); // 0.5 s in frames of 1/50 s
        Assert.Equal(1f, word.Transform.LocalScale.X, 4);
        // The word is at full size, but "complete" must wait until it has popped out again.
        Assert.Equal(["start"], calls);
        scene.Step(50);
        Assert.Equal(1f, word.Transform.LocalScale.X, 4);
        scene.Step(25);

        Assert.Equal(["start", "complete"], calls);
        Assert.False(word.GameObject.ActiveSelf);
        // A new instance is used to check the default words and their order.
        Assert.Equal(["Great", "Excellent", "Perfect", "Amazing", "VeryGood"], new SuccessWordsElement().SuccessWords);
    }
}
