namespace FishingLogic;

/// <summary>A model of the combo bonus, fed the line tension every frame.</summary>
public interface IBonusGenerator
{
    BonusData CalculateBonus(float currentRange);

    void Reset();

    /// <summary>1 when the bar is full, else 0 (−1 for models without a bar).</summary>
    int GetBonusValue();

    /// <summary>The bar's fill, 0 .. 1 (−1 for models without a bar).</summary>
    float GetBonusPercentage();
}

/// <summary>Forwards to the combo model the fishing controller chose.</summary>
public sealed class BonusCalculator(IBonusGenerator generator)
{
    public IBonusGenerator Generator { get; } = generator ?? throw new ArgumentNullException(nameof(generator));

    public BonusData CalculateBonus(float currentRange) => Generator.CalculateBonus(currentRange);

    public void Reset() => Generator.Reset();

    public int GetBonusValue() => Generator.GetBonusValue();

    public float GetBonusPercentage() => Generator.GetBonusPercentage();
}
