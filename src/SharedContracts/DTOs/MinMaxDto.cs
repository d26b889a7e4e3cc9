namespace SharedContracts.DTOs;

/// <summary>An integer range sent by the backend.</summary>
public class MinMaxDto
{
    public MinMaxDto(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public int Min { get; }

    public int Max { get; }
}
