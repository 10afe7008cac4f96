using Highbar.Engine.Animation;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Physics.Screen;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// Base component of the game: looks up the usual sibling components by name. The lookups are
/// not kept: an object has a handful of components, the reads are rare, and ten cached slots
/// on every one of the game's components cost more than the look (a game scene and a level
/// scene are built for every attempt).
/// </summary>
public abstract class ZGBehaviour : Component
{
#pragma warning disable IDE1006 // the game's base names these lookups in lower case
    public Rigidbody2D? rigidbody2d => GetComponent<Rigidbody2D>();
    public Rigidbody? rigidbody => GetComponent<Rigidbody>();
    public SpriteRenderer? spriteRenderer => GetComponent<SpriteRenderer>();
    public MeshRenderer? meshRenderer => GetComponent<MeshRenderer>();
    public MeshFilter? meshFilter => GetComponent<MeshFilter>();
    public TrailRenderer? trailRenderer => GetComponent<TrailRenderer>();
    public ParticleSystem? particleSystem => GetComponent<ParticleSystem>();
    public Animator? animator => GetComponent<Animator>();
    public Image? image => GetComponent<Image>();
    public RectTransform? rectTransform => GetComponent<RectTransform>();
#pragma warning restore IDE1006
}
