using System.Numerics;
using Corvel.Core;

namespace Corvel.Play;

public sealed partial class PlayerCtrl
{
    private const float VictoryOrbitSpeed = 50f;
    // Share of the stack's rise by which the camera also moves back.
    public const float FramingPullBack = 0.2f;
    // The drag sensitivity was set for frames of this length; the drag itself no longer depends on them.
    public const float DragTuningFrameTime = 1f / 60f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var logic = GameLogic.Instance;
        bool victory = logic._GameResult == GameResult.Victory;
        if (victory) OrbitCamera(dt);
        RemoveShake();
        if (!victory) EaseCameraHeight(dt);
        ApplyShake(dt);
        // Presses are followed in every state, so the press that starts the run already steers it.
        TrackPress();
        if (logic._GameState != GameState.InTheGame) return;

        UpdatePowerUps(dt);
        Transform.Translate(Transform.Forward * dt * _Speed, Space.World);
        var map = _GameMapLevel;
        if (map?.keyPoints is { Length: > 0 } keys && map.anchorPoints is { Length: > 0 } anchors)
        {
            ArriveAtKeyPoint(keys, dt);
            Turn(keys[pointIndex].Transform, anchors, dt);
            float v = ReadInput();
            Shift(keys[pointIndex].Transform, anchors[anchorIndex].Transform.Position, v);
        }
        _MoveDistance += _Speed * dt;
        SceneCtrl.Instance?.OnUpdateMoveDistance(_MoveDistance);

        // The stack's work of the frame, in this order: puddle losses, the end of a wall freeze, sinking in a puddle.
        StackLossFrame();
        ReleaseWallFreeze();
        StackSinkFrame();
        UpdateMagnetHeight();
        EaseFieldOfView(dt);
    }

    /// <summary>The component of P − A perpendicular to the direction V.</summary>
    public static Vector3 LineOffset(Vector3 a, Vector3 v, Vector3 p)
    {
        var d = p - a;
        float len2 = v.LengthSquared();
        return len2 == 0f ? d : d - v * (Vector3.Dot(v, d) / len2);
    }

    /// <summary>Limits a sideways shift so the signed offset from the centre line stays within the half width.</summary>
    public static float ClampStraight(float offset, float v)
    {
        if (v > 0f && offset + v > TrackHalfWidth) v = TrackHalfWidth - offset;
        if (v < 0f && offset + v < -TrackHalfWidth) v = -TrackHalfWidth - offset;
        return v;
    }

    /// <summary>Limits a shift in a curve so the distance from its centre stays in [0.6, 1.4].</summary>
    public static float ClampCurve(float radius, float v, bool centreOnRight)
    {
        if (centreOnRight)
        {
            if (v > 0f && radius - v < CurveInner) v = radius - CurveInner;
            if (v < 0f && radius - v > CurveOuter) v = radius - CurveOuter;
        }
        else
        {
            if (v > 0f && radius + v > CurveOuter) v = CurveOuter - radius;
            if (v < 0f && radius + v < CurveInner) v = CurveInner - radius;
        }
        return v;
    }

    /// <summary>How far from the rider the victory camera circles, and how high above it it looks down from (degrees).</summary>
    public const float VictoryOrbitDistance = 2.4f;
    public const float VictoryOrbitElevation = 28f;
    private const float VictoryOrbitEase = 2.5f;

    /// <summary>After a win the camera circles the rider on what is left of its stack, closing in to a set distance.</summary>
    private void OrbitCamera(float dt)
    {
        if (_MainCamera is null) return;
        var cam = _MainCamera.Transform;
        var q = RiderFocus();
        cam.Position = Vector3.Lerp(cam.Position, VictoryOrbitPlace(cam.Position, q), 1f - MathF.Exp(-VictoryOrbitEase * dt));
        cam.RotateAround(q, Vector3.UnitY, VictoryOrbitSpeed * dt);
        cam.LookAt(q);
    }

    /// <summary>Where the orbiting camera heads for: on its own side of <paramref name="focus"/>, at the orbit's distance and elevation.</summary>
    public static Vector3 VictoryOrbitPlace(Vector3 camera, Vector3 focus)
    {
        var flat = new Vector3(camera.X - focus.X, 0f, camera.Z - focus.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
        float e = VictoryOrbitElevation * MathF.PI / 180f;
        return focus + flat * (VictoryOrbitDistance * MathF.Cos(e)) + Vector3.UnitY * (VictoryOrbitDistance * MathF.Sin(e));
    }

    /// <summary>
    /// Eases the camera to its place: the sprint steps' raised target, or its starting place, lifted and pulled
    /// back with the stack so the rider on a tall stack stays in the middle of the picture.
    /// </summary>
    private void EaseCameraHeight(float dt)
    {
        if (_MainCamera is null) return;
        var cam = _MainCamera.Transform;
        var local = cam.LocalPosition;
        var target = (_CameraTargetHeight != Vector3.Zero ? _CameraTargetHeight : _CameraInitPos) + StackFraming(StackCount(), W);
        target.X = local.X;
        if (_CameraTargetHeight != Vector3.Zero) _CameraTargetHeight.X = local.X;
        if (target == local) return;
        cam.LocalPosition = Vector3.Lerp(local, target, Math.Clamp(dt * _Speed, 0f, 1f));
    }

    /// <summary>
    /// How far the camera moves (in the runner's frame) for a stack of <paramref name="cubes"/>: up by the
    /// height the stack adds above its first cube, and back by <see cref="FramingPullBack"/> of that, so the
    /// rider, the stack and the track ahead stay in the picture below the HUD.
    /// </summary>
    public static Vector3 StackFraming(int cubes, float cubeWidth)
    {
        float rise = Math.Max(0, cubes - 1) * cubeWidth;
        return new Vector3(0f, rise, -rise * FramingPullBack);
    }

    // A wall hit shakes the camera a little for a moment.
    public const float ShakeSeconds = 0.25f;
    public const float ShakeAmplitude = 0.06f;
    private float m_ShakeLeft;
    private Vector3 m_ShakeOffset;

    /// <summary>Starts a short shake of the camera (a wall took a cube).</summary>
    public void ShakeCamera() => m_ShakeLeft = ShakeSeconds;

    public bool IsShaking => m_ShakeLeft > 0f;

    private void RemoveShake()
    {
        if (m_ShakeOffset == Vector3.Zero || _MainCamera is null) return;
        _MainCamera.Transform.LocalPosition -= m_ShakeOffset;
        m_ShakeOffset = Vector3.Zero;
    }

    private void ApplyShake(float dt)
    {
        if (m_ShakeLeft <= 0f || _MainCamera is null) return;
        m_ShakeLeft = MathF.Max(0f, m_ShakeLeft - dt);
        float fade = m_ShakeLeft / ShakeSeconds;
        float t = m_ShakeLeft * 60f;
        m_ShakeOffset = new Vector3(MathF.Sin(t * 2.3f), MathF.Cos(t * 1.7f), 0f) * (ShakeAmplitude * fade);
        _MainCamera.Transform.LocalPosition += m_ShakeOffset;
    }

    private void UpdatePowerUps(float dt)
    {
        if (SpeedUpTimeRemaining > 0f)
        {
            SpeedUpTimeRemaining -= dt;
            // The boost waits while the stack is on a curve.
            _Speed = _IsCurve ? _InitSpeed : SpeedUpSpeed;
        }
        else
        {
            _SpeedUpEffect?.SetActive(false);
            _Speed = _InitSpeed;
        }
        if (MagnetTimeRemaining > 0f) MagnetTimeRemaining -= dt;
        else _MagnetEffect?.SetActive(false);
    }

    private void ArriveAtKeyPoint(SceneObject[] keys, float dt)
    {
        var k = keys[pointIndex].Transform;
        var kp = k.Position;
        var p = Transform.Position;
        var f = LineOffset(kp, k.Right, p);
        float b = MathF.Sqrt(MathF.Max(0f, (kp - p).LengthSquared() - f.LengthSquared()));
        f.Y = 0f;
        if (f.Length() <= 2f * _Speed * dt)
        {
            var toKey = kp - p;
            bool onRight = toKey.LengthSquared() > 0f && Vector3.Dot(Vector3.Normalize(toKey), k.Right) < 0f;
            Transform.Position = onRight ? kp + b * k.Right : kp - b * k.Right;
            pointIndex++;
        }
        if (pointIndex >= keys.Length - 1) pointIndex = keys.Length - 1;
        GameEntry.Log(LogCategory.Normal, $"pointIndex---------------------------------{pointIndex}");
    }

    private void Turn(Transform k, SceneObject[] anchors, float dt)
    {
        float e = Vector3.Dot(Transform.Right, k.Forward);
        float r;
        if (hasCrossed == 0)
        {
            r = Math.Clamp((Transform.Position - anchors[anchorIndex].Transform.Position).Length(), 1.2f, 2f);
            curveRadius = r;
        }
        else
        {
            r = curveRadius;
        }
        float step = dt * _Speed * 180f / (r * MathF.PI);
        float t = _Speed / r * dt;
        if (e < -t)
        {
            Transform.Rotate(Vector3.UnitY, -MathF.Min(step, e * -180f / MathF.PI), Space.Self);
            hasCrossed++;
        }
        else if (e > t)
        {
            Transform.Rotate(Vector3.UnitY, MathF.Min(step, e * 180f / MathF.PI), Space.Self);
            hasCrossed++;
        }
        else if (hasCrossed >= 1)
        {
            if (anchorIndex < anchors.Length - 1) anchorIndex++;
            GameEntry.Log(LogCategory.Normal, ".............转弯后.................");
            hasCrossed = 0;
            curveRadius = 0f;
            SnapHeading();
        }
    }

    /// <summary>Turns the runner onto the nearest world axis.</summary>
    private void SnapHeading()
    {
        float yaw = Transform.EulerAngles.Y % 360f;
        if (yaw < 0f) yaw += 360f;
        float y = yaw % 90f;
        if (y > 0f && y < 45f) Transform.Rotate(Vector3.UnitY, -y, Space.Self);
        else if (y >= 45f) Transform.Rotate(Vector3.UnitY, 90f - y, Space.Self);
    }

    private void TrackPress()
    {
        if (!GameInput.GetMouseButtonDown(0)) return;
        _activeInput = true;
        _mousePos = new Vector3(GameInput.MousePosition, 0f);
    }

    /// <summary>
    /// The sideways shift asked for by this frame's drag. A held press whose start this runner did not see is
    /// taken up where it is, so it steers without a jump.
    /// </summary>
    private float ReadInput()
    {
        var pointer = GameInput.MousePosition;
        bool held = GameInput.GetMouseButton(0);
        if (held && !_activeInput)
        {
            _activeInput = true;
            _mousePos = new Vector3(pointer, 0f);
        }
        accInput = 0f;
        if (held && _activeInput)
        {
            accInput = DragShift(pointer.X - _mousePos.X, DragScale.UnitsPerPixel(), _XAxleSpeet);
            _mousePos = new Vector3(pointer, 0f);
        }
        else if (!held)
        {
            _activeInput = false;
        }
        return accInput;
    }

    /// <summary>
    /// The shift for a drag of <paramref name="pixels"/>: the drag in canvas design units × the sensitivity ×
    /// the frame time the sensitivity was tuned at, so a drag moves the runner as far at any frame rate.
    /// </summary>
    public static float DragShift(float pixels, float unitsPerPixel, float sensitivity) =>
        Math.Clamp(pixels * unitsPerPixel * sensitivity * DragTuningFrameTime, -1f, 1f);

    /// <summary>Forgets the drag of the previous run.</summary>
    private void ClearDrag()
    {
        _activeInput = false;
        _mousePos = Vector3.Zero;
        accInput = 0f;
    }

    private void Shift(Transform k, Vector3 anchor, float v)
    {
        var p = Transform.Position;
        var d = LineOffset(k.Position, k.Forward, p);
        float dist = d.Length();
        float s = dist > 0f ? Vector3.Dot(d / dist, Transform.Right) : 0f;
        curveRadius = (p - anchor).Length();
        bool curveMode;
        if (curveRadius > 1.39f && curveRadius < 1.41f)
        {
            curveRadius = CurveOuter;
            curveMode = true;
        }
        else
        {
            curveMode = curveRadius <= CurveOuter;
        }
        float c = Vector3.Dot(Transform.Forward, k.Right);
        GameEntry.Log(LogCategory.Normal, $".............curve.................{c}");
        GameEntry.Log(LogCategory.Normal, $".............curveRadius.................{curveRadius}");
        if (curveMode && MathF.Abs(c) > 0.1f)
        {
            bool centreOnRight = c < -0.1f;
            GameEntry.Log(LogCategory.Normal, centreOnRight ? ".............右转弯................." : ".............左转弯.................");
            GameEntry.Log(LogCategory.Normal, $".............v..before...............{v}");
            v = ClampCurve(curveRadius, v, centreOnRight);
            GameEntry.Log(LogCategory.Normal, $".............v.................{v}");
            GameEntry.Log(LogCategory.Normal, $".............postion.................{p}");
            GameEntry.Log(LogCategory.Normal, $"............pointIndex..............{pointIndex}");
        }
        else
        {
            GameEntry.Log(LogCategory.Normal, $".............直到.............v....{v}");
            GameEntry.Log(LogCategory.Normal, $".............sign.................{s}");
            GameEntry.Log(LogCategory.Normal, $".............disDir.magnitude.................{dist}");
            GameEntry.Log(LogCategory.Normal, $".............position.................{p}");
            GameEntry.Log(LogCategory.Normal, $".............keyPoints.................{k.Position}");
            GameEntry.Log(LogCategory.Normal, $".............pointIndex.................{pointIndex}");
            v = ClampStraight(s > 0f ? dist : -dist, v);
        }
        if (v == 0f) return;
        var right = Transform.Right;
        Transform.Translate(right * v, Space.World);
        // The camera stays over the centre line while the runner moves under it.
        _MainCamera?.Transform.Translate(-right * v, Space.World);
    }

    /// <summary>A wall freeze ends after one cube width of travel along the run's axis.</summary>
    private void ReleaseWallFreeze()
    {
        if (!_IsKinematic) return;
        var p = Transform.Position;
        float moved = _MoveDirection == MoveDirection.ZAxle ? p.Z - _PlayerPosKinematic.Z : p.X - _PlayerPosKinematic.X;
        if (MathF.Abs(moved) <= W) return;
        _PlayerPosKinematic = p;
        _IsKinematic = false;
        IsKinematic(false, false);
    }

    private void UpdateMagnetHeight()
    {
        if (_TrailClone is null || _MagnetEffect is null || _IsInPuddleMove) return;
        float? bottom = null;
        BottomCubeLocalHeight(ref bottom);
        if (bottom is not { } h) return;
        float a = h - W / 2f;
        int mul = GameLogic.Instance.MulCrystal;
        if (mul > 1 && mul <= 12) a += W / 4f;
        var local = _MagnetEffect.Transform.LocalPosition;
        _MagnetEffect.Transform.LocalPosition = new Vector3(local.X, a + W / 2f, local.Z);
    }

    private void EaseFieldOfView(float dt)
    {
        if (_MainCamera is null || _MainCamera.FieldOfView == CurrFieldOfView) return;
        _MainCamera.FieldOfView = float.Lerp(_MainCamera.FieldOfView, CurrFieldOfView, Math.Clamp(dt * FieldOfViewSpeed, 0f, 1f));
    }
}
