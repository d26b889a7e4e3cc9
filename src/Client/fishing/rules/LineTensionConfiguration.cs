using Tidecall.Engine.Animation;

namespace FishingLogic;

/// <summary>
/// Tuning of the line-tension model, authored with the scene (the game's values are the content
/// "LineTensionConfiguration"). <see cref="DecelartionSpeed"/>, <see cref="AccelarationSpeed"/> and
/// <see cref="FillAmountFactor"/> are working values that the model overwrites while it runs; the changes stay
/// here, so they carry over between casts.
/// </summary>
public sealed class LineTensionConfiguration
{
    public List<float> DecelarationSpeeds = new();
    public List<float> AccelarationSpeeds = new();
    public float DecelartionSpeed = 1.0f;
    public float AccelarationSpeed = 1.2f;
    public float AccelarationSpeedFactor = 0.99f;
    public float FillAmountFactor = 0.55f;
    public float DecelarationSpeedFactor = 0.99f;
    public float FillUpFactor = 0.07f;
    public float DownBorderForAccelarationSpeed = 0.1f;
    public float DownBorderForDecelarationSpeed = 0.2f;
    public float TimeToChangeDecelarationSpeed = 1.0f;
    public float DecelarationChangingSpeedOffset = 0.25f;
    public float TimeToChangeAcelarationSpeed = 1.5f;
    public float AcelarationChangingSpeedOffset = 0.15f;
    public float StartingValueOfLineTension = 0f;
    public AnimationCurve? DownCurve;
    public AnimationCurve? UpCurve;
}
