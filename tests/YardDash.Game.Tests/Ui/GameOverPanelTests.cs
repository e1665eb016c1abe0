/*
 * Tests the game-over panel from the press of its button to the payout and completion, and the
 * coin counter that shows the balance. Each test builds its own scene with a fresh data folder, so
 * the balance starts at 0 unless the test sets it. Time moves only when a test steps frames,
 * mostly of 0.01 s, so a frame count is a duration: 50 frames are half a second. Some tests change
 * the time scale to tell game time from real time.
 */
using Engine.Input;
using Zel.Navigation.Views;
using YardDash.Game.Model;
using YardDash.Game.Tests.Support;
using YardDash.Game.Ui;

namespace YardDash.Game.Tests.Ui;

public sealed class GameOverPanelTests
{
    private static PlayerData Data => PlayerData.Instance;

    /// <summary>
    /// Staggered start 0.05 s per coin, 0.5 s burst, 0.2 s pause and 1 s flight: the first coin (which pays) lands
    /// 1.75 s after the press, the last 0.05 × n + 1.7 s after it, and the panel completes one second later.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(10, false)]
    public void ThePress_PaysOnTheFirstCoin_AndCompletesOneSecondAfterTheLast(int coins, bool isSuccess)
    {
        using var scene = new GameOverScene(coins);
        // Left null until the event happens; reading the value of one that never came throws and
        // fails the test.
        float? paidAt = null, lastLandedAt = null, completedAt = null;
        var raised = new List<string>();
        GameOverPanel.NextLevelButtonClicked += () => raised.Add("NextLevel");
        GameOverPanel.RetryButtonClicked += () => raised.Add("Retry");
        // Keeps the time of the first change only, so later changes of the balance cannot move it.
        PlayerData.Stats[StatKeys.CurrencyAmount].Changed += () => paidAt ??= scene.Time;
        scene.Open(isSuccess, 150, () => completedAt = scene.Time);

        var pressedAt = scene.ClickButton();
        // The slowest case, ten coins, completes after 0.05 × 10 + 2.7 = 3.2 s, or 320 frames, so
        // the limit of 500 only ends a run that never completes.
        for (var frame = 0; frame < 500 && completedAt is null; frame++)
        {
            scene.StepFrames(1);
            // A coin counts as landed once its object is inactive, which relies on the last coin
            // being active right after the click.
            if (lastLandedAt is null && !scene.Coins.Coins[^1].ActiveSelf)
                lastLandedAt = scene.Time;
        }

        Assert.Equal(1.75f, paidAt!.Value - pressedAt, 3);
        Assert.Equal(0.05f * coins + 1.7f, lastLandedAt!.Value - pressedAt, 3);
        Assert.Equal(0.05f * coins + 2.7f, completedAt!.Value - pressedAt, 3);
        Assert.Equal(150, Data.CurrencyAmount);
        // Both results pay the score; they differ in which event is raised, and it must be raised
        // once.
        Assert.Equal([isSuccess ? "NextLevel" : "Retry"], raised);
    }

    [Theory]
    [InlineData(40, 190)]
    [InlineData(int.MaxValue - 100, int.MaxValue)]   // a full purse stays full instead of wrapping round to nothing
    public void AWinWithScore150_AddsExactly150CoinsOnce_AndASecondPressIsImpossible(int before, int after)
    {
        using var scene = new GameOverScene();
        // Set before the panel opens, so the win is added to an existing balance.
        Data.CurrencyAmount = before;
        var completions = 0;
        scene.Open(true, 150, () => completions++);

        scene.ClickButton();
        Assert.False(scene.Panel.RegularClaimButton!.Interactable);
        scene.ClickButton();
        scene.TapKey(Key.Enter);
        // Four seconds, well past the 2.95 s that five coins need, so a second payout or
        // completion would have shown by now.
        scene.StepFrames(400);

        Assert.Equal(after, Data.CurrencyAmount);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpace_PressesTheVisibleButton(Key key)
    {
        using var scene = new GameOverScene();
        var completions = new List<string>();
        scene.Open(false, 120, () => completions.Add("done"));

        scene.TapKey(key);
        // The defeat layout pays and completes like the victory one, within these four seconds.
        scene.StepFrames(400);

        Assert.Equal(120, Data.CurrencyAmount);
        Assert.Equal(["done"], completions);
        Assert.False(scene.Panel.RegularRetryButton!.Interactable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheResult_ChoosesTheLayout_AndTheScoreShowsAsAPlainNumber(bool isSuccess)
    {
        using var scene = new GameOverScene();

        scene.Open(isSuccess, 187);

        Assert.Equal(isSuccess, scene.Panel.VictoryContainer!.ActiveSelf);
        Assert.Equal(!isSuccess, scene.Panel.DefeatContainer!.ActiveSelf);
        Assert.Equal("187", scene.Panel.ScoreText!.Text);
        Assert.True(scene.Panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void AScoreOfMinusOne_IsDrawnAsAMultipleOf10From1000To1990_AndFormatted()
    {
        using var scene = new GameOverScene();
        var seen = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            scene.Open(true, GameOverPanelParams.DrawnScore);
            // The drawn value is read back from the panel's parameters, since the caller passed
            // only the marker that asks for a draw.
            var score = scene.Panel.CurrentParams!.Score;
            Assert.InRange(score, 1000, 1990);
            Assert.Equal(0, score % 10);
            Assert.Equal(KiloFormatter.KiloFormat(score), scene.Panel.ScoreText!.Text);
            seen.Add(score);
            scene.Panels.Close();
            scene.Step();
        }

        // The range holds 100 possible scores, so 40 even draws giving ten or fewer different ones
        // is practically impossible, while a score drawn once and reused would give just one.
        Assert.True(seen.Count > 10, "the score is drawn anew at every opening");
    }

    [Fact]
    public void TheCountDown_RunsOnRealTime_WhileTheCoinsWaitForGameTime()
    {
        using var scene = new GameOverScene();
        scene.Open(true, 150);
        scene.ClickButton();
        // Stopped only after the click, so the payout has begun and game time then stands still.
        scene.World.Time.TimeScale = 0f;

        scene.StepFrames(50);
        Assert.NotEqual("150", scene.Panel.ScoreText!.Text);
        scene.StepFrames(50);

        Assert.Equal("0", scene.Panel.ScoreText!.Text);
        // The first coin pays when it lands, and with game time stopped none can land.
        Assert.Equal(0, Data.CurrencyAmount);
        Assert.All(scene.Coins.Coins, c => Assert.True(c.ActiveSelf));
    }

    [Fact]
    public void TheSecondBeforeCompletion_IsGameTime()
    {
        using var scene = new GameOverScene(coins: 5);
        var completed = false;
        scene.Open(true, 150, () => completed = true);
        scene.ClickButton();
        // Five coins finish at 0.05 × 5 + 1.7 = 1.95 s, so the last has just landed and the final
        // second is all that remains.
        scene.StepFrames(195);
        Assert.False(scene.Coins.Coins[^1].ActiveSelf);

        scene.World.Time.TimeScale = 0.5f;
        scene.StepFrames(150);
        Assert.False(completed, "1.5 s of real time is only 0.75 s of game time");
        // Another 0.6 s of real time adds 0.3 s of game time: 0.75 + 0.3 = 1.05 s, just past the
        // second.
        scene.StepFrames(60);

        Assert.True(completed);
    }

    [Fact]
    public void ParametersOfAnotherKind_LeaveThePanelClosed()
    {
        using var scene = new GameOverScene();
        scene.Open(true, 150);
        scene.Panels.Close();
        scene.Step();

        // Goes to the panel directly with the base parameter type, which carries no result or
        // score. The earlier game's parameters must not remain either.
        scene.Panel.Open(new PanelParams(GameContentTypes.GameOverPanel));

        Assert.Null(scene.Panel.CurrentParams);
        Assert.False(scene.Panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCoinCounter_CountsUpToTheNewBalanceOverASecond()
    {
        using var scene = new GameOverScene();
        Assert.Equal("0", scene.Counter.CurrencyText!.Text);

        Data.CurrencyAmount = 200;
        scene.StepFrames(50);
        var halfway = int.Parse(scene.Counter.CurrencyText.Text);
        Assert.InRange(halfway, 1, 199);
        // The text runs ahead while CurrentCoin keeps the old balance; it takes the new one when
        // the count ends.
        Assert.Equal(0, scene.Counter.CurrentCoin);
        scene.StepFrames(50);

        Assert.Equal("200", scene.Counter.CurrencyText.Text);
        Assert.Equal(200, scene.Counter.CurrentCoin);
    }

    [Fact]
    public void AnInsufficientFundsReport_RocksTheCounterThreeTimes_AndLeavesItUpright()
    {
        using var scene = new GameOverScene();
        var container = scene.Counter.CoinContainer!;

        scene.Funds.Raise();
        var angles = new List<float>();
        // 35 frames are 0.35 s, enough for three sweeps of 0.1 s and the return to upright.
        for (var i = 0; i < 35; i++)
        {
            scene.StepFrames(1);
            // Euler angles may be reported from 0° to 360°, so 355° is turned into −5° to make the
            // sweep continuous around zero.
            angles.Add(container.LocalEulerAngles.Z > 180f ? container.LocalEulerAngles.Z - 360f : container.LocalEulerAngles.Z);
        }

        // Three sweeps of 0.1 s from +5° to −5°: it starts near +5° and restarts there twice.
        Assert.True(angles[0] > 2.5f, $"the first sweep starts at +5°, got {angles[0]}");
        // Within a sweep the angle falls, by about 1° a frame on average, and a restart jumps up
        // by far more than 5°. The return from about −5° to 0° at the end stays out of the count.
        Assert.Equal(2, angles.Zip(angles.Skip(1)).Count(p => p.Second - p.First > 5f));
        Assert.InRange(angles.Max(), 3.5f, 5.01f);
        Assert.InRange(angles.Min(), -5.01f, -3.5f);
        Assert.Equal(System.Numerics.Quaternion.Identity, container.LocalRotation);
    }

    [Fact]
    public void TheCounter_StopsListeningWhenDestroyed()
    {
        using var scene = new GameOverScene();
        // Checked first, because the 0 below would also hold for a counter that had never
        // subscribed.
        Assert.Equal(1, scene.Funds.Subscribers);

        Engine.Core.EngineObject.Destroy(scene.Counter.GameObject);
        scene.Step();

        Assert.Equal(0, scene.Funds.Subscribers);
    }

    [Fact]
    public void Docking_SlidesTheCounterOnce_ThenPlacesItAtTheDock()
    {
        using var scene = new GameOverScene();
        var container = scene.Counter.CoinContainer!;

        scene.Counter.TweenLeftCoinView();
        // The second call comes before any frame has run and must not disturb the slide already
        // asked for.
        scene.Counter.TweenLeftCoinView();
        scene.StepFrames(90);

        Assert.Equal(CoinBarPos.CoinBarLeft, scene.Counter.CoinBarPos);
        Assert.Equal(scene.Counter.TweenLeftParent!.Position, container.Position);
    }
}
