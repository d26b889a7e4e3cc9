namespace FishingLogic;

/// <summary>A model of the line tension: the reel button held (+1) or released (−1) turned into a tension in 0 .. 1 every frame.</summary>
public interface ILineTensionValueGenerator
{
    float GetLineTension(float reelStrength, float elapsedTime);

    /// <summary>Arms the model on a reel press.</summary>
    void Init();

    /// <summary>Returns the model to its start when reeling ends.</summary>
    void ResetParameters();
}

/// <summary>Forwards to the tension model the fishing controller chose.</summary>
public sealed class LineTensionGenerator(ILineTensionValueGenerator generator)
{
    public ILineTensionValueGenerator Generator { get; } = generator ?? throw new ArgumentNullException(nameof(generator));

    public float GetLineTension(float reelStrength, float elapsedTime) => Generator.GetLineTension(reelStrength, elapsedTime);

    public void Init() => Generator.Init();

    public void ResetParameters() => Generator.ResetParameters();
}
