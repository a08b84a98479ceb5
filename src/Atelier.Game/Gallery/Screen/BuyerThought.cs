using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// A short thought over a buyer's head while the buyer judges a picture: why it is disliked, or
/// what the buyer liked. It follows the buyer across the room, fades in and out on game time (so a
/// pause holds it), and goes when its time is up or the buyer leaves the room.
/// </summary>
public sealed class BuyerThought : Behaviour
{
    /// <summary>Seconds of game time the thought stays, fades included.</summary>
    public float time = 5;
    public const float FadeTime = 0.3f;
    public Text? text;
    public CanvasGroup? group;
    public RoomMarker? marker;
    public Buyer? buyer;

    [NotCopied] float _age;

    public float age => _age;

    /// <summary>Shows <paramref name="thought"/> over the buyer; a buyer's earlier thought goes.</summary>
    public void Show(Buyer who, string thought)
    {
        buyer = who;
        if (text) text.text = thought;
        if (marker) marker.target = who.transform;
        _age = 0;
        if (group) group.alpha = 0;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (!buyer || !buyer.gameObject.activeInHierarchy || _age >= time)
        {
            Destroy(gameObject);
            return;
        }
        if (group) group.alpha = Math.Clamp(Math.Min(_age, time - _age) / FadeTime, 0, 1);
    }
}
