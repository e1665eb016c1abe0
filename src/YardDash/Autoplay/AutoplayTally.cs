using System.Globalization;

namespace YardDash.Autoplay;

/// <summary>What the autoplay counts, and the lines it prints: one per level and the summary.</summary>
public sealed class AutoplayTally
{
    public int Levels => Won + Lost;

    public int Won { get; private set; }

    public int Lost { get; private set; }

    /// <summary>Records a finished level and gives its line.</summary>
    public string Level(int playerLevel, string template, bool won, int coinsPaid, int balance, double gameSeconds)
    {
        if (won)
            Won++;
        else
            Lost++;
        return string.Create(CultureInfo.InvariantCulture,
            $"level {Levels} playerLevel={playerLevel} template={template} result={(won ? "won" : "lost")} paid={coinsPaid} coins={balance} gameSeconds={gameSeconds:0.00}");
    }

    public string Summary(int coins, int playerLevel, double gameSeconds, double wallSeconds) =>
        string.Create(CultureInfo.InvariantCulture,
            $"summary levels={Levels} won={Won} lost={Lost} coins={coins} playerLevel={playerLevel} gameSeconds={gameSeconds:0.00} wallSeconds={wallSeconds:0.00}");
}
