using Tidecall.Engine;

namespace Tidecall.Client.Fishing.Fish;

/// <summary>The points on a fish template where the line and the lure attach.</summary>
public sealed class FishAttatchments : Behaviour
{
    /// <summary>Where the head joint sits below the fish.</summary>
    public const string HeadJointPath = "Root_JNT/Chest_JNT/Head_JNT/";

    /// <summary>The object on the fish's head to which the lure is attached when the fish is hooked.</summary>
    public GameObject? FishingLinePosition;

    private GameObject? _swallowedLurePosition;
    private readonly List<GameObject> _notSwallowedLurePosition = new();

    public GameObject? SwallowedLurePosition => _swallowedLurePosition;

    /// <summary>The first of the lure points for a lure that was not swallowed.</summary>
    public GameObject? NotSwallowedLurePosition => _notSwallowedLurePosition.Count > 0 ? _notSwallowedLurePosition[0] : null;

    /// <summary>
    /// Authoring step of a template (the game never calls it while running): creates the three lure points
    /// and parents them to the head joint, keeping their world positions.
    /// </summary>
    /// <exception cref="InvalidOperationException">The template has no head joint.</exception>
    public void Init()
    {
        var head = Transform.Find(HeadJointPath.TrimEnd('/'))
                   ?? throw new InvalidOperationException($"\"{Name}\" has no head joint at \"{HeadJointPath}\".");
        _swallowedLurePosition = new GameObject("Lure_Position_Swallowed");
        FishingLinePosition = new GameObject("FishingLinePosition");
        var notSwallowed = new GameObject("Lure_Position_Not_Swallowed");
        _notSwallowedLurePosition.Clear();
        _notSwallowedLurePosition.Add(notSwallowed);
        foreach (var point in new[] { _swallowedLurePosition, FishingLinePosition, notSwallowed })
        {
            point.Transform.SetParent(head, worldPositionStays: true);
        }
    }
}
