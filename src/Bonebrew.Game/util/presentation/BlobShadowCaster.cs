using Bonebrew.Engine.Physics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.Util;

/// <summary>
/// The soft round shadow under a character: a flat child "Blob_Shadow" that the desktop draws as a
/// dark disc on the ground. It stays flat whatever the character does; with
/// <see cref="stickToGround"/> it follows the ground under the character (and keeps its last place
/// over a hole).
/// </summary>
public sealed class BlobShadowCaster : Component
{
    /// <summary>Length of the ground probe below a point 1 unit above the character.</summary>
    public const float ProbeLength = 5f;

    private static readonly List<BlobShadowCaster> s_active = [];

    public Sprite? shadowSprite;

    public Color shadowColor = new(0f, 0f, 0f, 0.55f);

    public float offsetFromGround = 0.02f;

    public int projectionLayers = ~0;

    public Vector3 shadowSize = Vector3.One;

    public bool stickToGround;

    private SceneObject? _blobShadow;
    private SpriteRenderer? _renderer;

    /// <summary>Every caster on an active object, for the renderer.</summary>
    public static IReadOnlyList<BlobShadowCaster> Active => s_active;

    /// <summary>The shadow's object, made when the caster wakes.</summary>
    public SceneObject? Shadow => _blobShadow;

    /// <summary>The shadow's ground point and radius, for drawing.</summary>
    public Vector3 ShadowPosition => _blobShadow?.Transform.Position ?? Transform.Position;

    public float ShadowRadius => 0.5f * MathF.Max(MathF.Abs(_blobShadow?.Transform.LocalScale.X ?? shadowSize.X), MathF.Abs(_blobShadow?.Transform.LocalScale.Z ?? shadowSize.Z));

    /// <summary>Sizes the shadow to <paramref name="radius"/> on every axis (AI characters pass twice their size radius).</summary>
    public void OverrideScale(float radius)
    {
        if (!float.IsFinite(radius) || radius < 0f)
        {
            return;
        }

        shadowSize = new Vector3(radius);
        if (_blobShadow != null)
        {
            _blobShadow.Transform.LocalScale = shadowSize;
        }
    }

    protected override void Awake()
    {
        _blobShadow = new SceneObject("Blob_Shadow");
        _blobShadow.Transform.SetParent(Transform, worldPositionStays: false);
        _renderer = _blobShadow.AddComponent<SpriteRenderer>();
        _renderer.Sprite = shadowSprite;
        _renderer.Color = shadowColor;
        _renderer.SortingOrder = -5;
        _blobShadow.Transform.LocalScale = shadowSize;
        _blobShadow.Transform.LocalPosition = Vector3.UnitY * offsetFromGround;
        _blobShadow.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        if (!stickToGround)
        {
            _blobShadow.AddComponent<FixedRotation>().targetRotation = new Vector3(90f, 0f, 0f);
        }
    }

    protected override void OnEnable() => s_active.Add(this);

    protected override void OnDisable() => s_active.Remove(this);

    protected override void Update()
    {
        if (!stickToGround || _blobShadow == null)
        {
            return;
        }

        var origin = Transform.Position + Vector3.UnitY;
        if (Physics.World.Raycast(origin, -Vector3.UnitY, out var hit, ProbeLength, projectionLayers, QueryTriggers.Ignore))
        {
            _blobShadow.Transform.Position = hit.Point + (Vector3.UnitY * offsetFromGround);
        }
    }
}
