using System.Numerics;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// A crystal icon flying to the crystal counter: a fixed distance per frame straight at its end point, and on
/// arrival it calls back (which credits the crystal) and goes away.
/// </summary>
public sealed class DiamondItemView : UISubViewBase
{
    /// <summary>An icon this close to its end point has arrived.</summary>
    public const float ArriveDistance = 10f;

    /// <summary>Distance per frame, whatever the frame's length.</summary>
    public float Speed = 15f;
    public Vector3 EndPoint;

    private Action? _callBack;
    private bool m_Arrived;

    public void MoveTo(Vector3 vector, Action? callBack)
    {
        EndPoint = vector;
        _callBack = callBack;
    }

    protected override void Update()
    {
        var position = Transform.Position;
        if (!m_Arrived && Vector3.Distance(position, EndPoint) < ArriveDistance)
        {
            // Once only: the icon is gone at the end of the frame, but must not credit twice meanwhile.
            m_Arrived = true;
            var callBack = _callBack;
            _callBack = null;
            callBack?.Invoke();
            SceneObject.Destroy(SceneObject);
        }
        Transform.Position = Vector3.Lerp(position, EndPoint, StepFraction(position));
    }

    // Moves Speed units, or to the end point when it is closer than that.
    private float StepFraction(Vector3 position)
    {
        float distance = Vector3.Distance(position, EndPoint);
        return distance <= Speed || distance <= 0f ? 1f : Speed / distance;
    }
}
