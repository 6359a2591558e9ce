using Bonebrew.Engine.Physics;

namespace Bonebrew.Game.Character;

/// <summary>
/// The kinematic motor's controller for the player character: turns a stick input and the
/// camera's rotation into a camera-relative move on the ground, or takes a move and look
/// direction as they are (turning towards a target without moving).
/// </summary>
public sealed class CharacterMovement : Component
{
    /// <summary>Where the character looks while it moves.</summary>
    public enum OrientationMethodType
    {
        TowardsCamera = 0,
        TowardsMovement = 1,
    }

    /// <summary>The player's stick, already split into axes, and the camera it is read against.</summary>
    public struct PlayerCharacterInputs
    {
        public float MoveAxisForward;
        public float MoveAxisRight;
        public Quaternion CameraRotation;
    }

    /// <summary>A move and a look direction in world space, used as they are.</summary>
    public struct AICharacterInputs
    {
        public Vector3 MoveVector;
        public Vector3 LookVector;
    }

    private CharacterMotor? _motor;

    /// <summary>Where the character looks while it moves. The hero faces where it walks.</summary>
    public OrientationMethodType OrientationMethod = OrientationMethodType.TowardsMovement;

    public CharacterMotor Motor => _motor ??= GetComponent<CharacterMotor>() ?? SceneObject.AddComponent<CharacterMotor>();

    /// <summary>Ground speed at full input, in world units per second (the motor's).</summary>
    public float MaxStableMoveSpeed
    {
        get => Motor.MaxStableMoveSpeed;
        set => Motor.MaxStableMoveSpeed = value;
    }

    /// <summary>The world move of a stick input under a camera turned by <paramref name="cameraRotation"/>: held to length 1, on the ground plane.</summary>
    public static Vector3 CameraRelativeMove(float forward, float right, Quaternion cameraRotation)
    {
        var input = MathX.ClampMagnitude(new Vector3(right, 0f, forward), 1f);
        var planar = MathX.Rotate(cameraRotation, MathX.Forward);
        planar = MathX.NormalizedOrZero(new Vector3(planar.X, 0f, planar.Z));
        if (planar == Vector3.Zero)
        {
            // Looking straight down: the camera's up is its forward on the ground.
            var up = MathX.Rotate(cameraRotation, Vector3.UnitY);
            planar = MathX.NormalizedOrZero(new Vector3(up.X, 0f, up.Z));
        }

        if (planar == Vector3.Zero)
        {
            planar = MathX.Forward;
        }

        var rightAxis = new Vector3(planar.Z, 0f, -planar.X);
        return (planar * input.Z) + (rightAxis * input.X);
    }

    /// <summary>Moves by the player's stick, relative to the camera.</summary>
    public void SetInputs(in PlayerCharacterInputs inputs)
    {
        var move = CameraRelativeMove(inputs.MoveAxisForward, inputs.MoveAxisRight, inputs.CameraRotation);
        Motor.SetMovementInput(move);
        if (OrientationMethod == OrientationMethodType.TowardsMovement)
        {
            if (move != Vector3.Zero)
            {
                Motor.SetLookDirection(move);
            }
        }
        else
        {
            var planar = MathX.Rotate(inputs.CameraRotation, MathX.Forward);
            Motor.SetLookDirection(new Vector3(planar.X, 0f, planar.Z));
        }
    }

    /// <summary>Moves and looks as given (world directions).</summary>
    public void SetInputs(in AICharacterInputs inputs)
    {
        Motor.SetMovementInput(inputs.MoveVector);
        if (inputs.LookVector != Vector3.Zero)
        {
            Motor.SetLookDirection(inputs.LookVector);
        }
    }

    /// <summary>Stops at once: no move, facing kept.</summary>
    public void Stop() => Motor.SetMovementInput(Vector3.Zero);

    public void AddVelocity(Vector3 velocity) => Motor.AddVelocity(velocity);
}
