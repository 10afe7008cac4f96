using Highbar.Engine.Animation;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Physics.Screen;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// Base component of the game: caches the lookup of the usual sibling components. A found
/// component is kept for good; a lookup that found nothing is tried again on the next read.
/// </summary>
public abstract class ZGBehaviour : Component
{
    private Rigidbody2D? _rigidbody2d;
    private Rigidbody? _rigidbody;
    private SpriteRenderer? _spriteRenderer;
    private MeshRenderer? _meshRenderer;
    private MeshFilter? _meshFilter;
    private TrailRenderer? _trailRenderer;
    private ParticleSystem? _particleSystem;
    private Animator? _animator;
    private Image? _image;
    private RectTransform? _rectTransform;

#pragma warning disable IDE1006 // the game's base names these lookups in lower case
    public Rigidbody2D? rigidbody2d => _rigidbody2d ??= GetComponent<Rigidbody2D>();
    public Rigidbody? rigidbody => _rigidbody ??= GetComponent<Rigidbody>();
    public SpriteRenderer? spriteRenderer => _spriteRenderer ??= GetComponent<SpriteRenderer>();
    public MeshRenderer? meshRenderer => _meshRenderer ??= GetComponent<MeshRenderer>();
    public MeshFilter? meshFilter => _meshFilter ??= GetComponent<MeshFilter>();
    public TrailRenderer? trailRenderer => _trailRenderer ??= GetComponent<TrailRenderer>();
    public ParticleSystem? particleSystem => _particleSystem ??= GetComponent<ParticleSystem>();
    public Animator? animator => _animator ??= GetComponent<Animator>();
    public Image? image => _image ??= GetComponent<Image>();
    public RectTransform? rectTransform => _rectTransform ??= GetComponent<RectTransform>();
#pragma warning restore IDE1006
}
