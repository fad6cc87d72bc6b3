/*
 * Plays a short counter animation whenever the grenade or medkit amount rises. Start records where
 * each counter was laid out, moves it aside and takes the current amounts as a baseline before
 * subscribing; later changes go to Grew, which compares them with that baseline. Both counters
 * share Grew but keep their own last number and place.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.ChestRoom;

/// <summary>The grenade and medkit counters at the room's edge: each slides in when its count grows, counts up and slides out.</summary>
public sealed class ChestRoomConsumableView : MonoBehaviour
{
    public const float PositionOffset = 300f;

    public RectTransform? grenadeContent, medkitContent;
    public Text? grenadeLabel, medkitLabel;
    public Transform? grenadeTarget, medkitTarget;
    public IntVariable? grenadeAmount, medKitAmount;

    private Vector2 _grenadeShown, _medkitShown;
    private int _grenadeLast, _medkitLast;

    protected override void Start()
    {
        if (grenadeContent != null)
        {
            // The laid-out place must be read before the shift, since Grew slides the counter back
            // to it.
            _grenadeShown = grenadeContent.anchoredPosition;
            grenadeContent.anchoredPosition = _grenadeShown + new Vector2(PositionOffset, 0f);
        }
        if (medkitContent != null)
        {
            _medkitShown = medkitContent.anchoredPosition;
            medkitContent.anchoredPosition = _medkitShown + new Vector2(PositionOffset, 0f);
        }
        _grenadeLast = grenadeAmount?.Value ?? 0;
        _medkitLast = medKitAmount?.Value ?? 0;
        if (grenadeLabel != null) grenadeLabel.text = _grenadeLast.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (medkitLabel != null) medkitLabel.text = _medkitLast.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (grenadeAmount != null) Subscriptions.Add(grenadeAmount.Subscribe(v => Grew(v, ref _grenadeLast, grenadeLabel, grenadeContent, _grenadeShown, 1f, x => _grenadeLast = x)));
        if (medKitAmount != null) Subscriptions.Add(medKitAmount.Subscribe(v => Grew(v, ref _medkitLast, medkitLabel, medkitContent, _medkitShown, 0.7f, x => _medkitLast = x)));
    }

    private void Grew(int now, ref int last, Text? label, RectTransform? content, Vector2 shown, float countTime, Action<int> remember)
    {
        if (now <= last || content == null) return;
        // Both the count and the slide have content as their target, so this stops a run still in
        // progress.
        Tweens.Kill(content);
        // Counting starts at the number last shown: if 3 was rising to 5 and 8 arrives while the
        // label reads 4, it goes on from 4 to 8.
        int from = last;
        var text = label;
        Tweens.To(() => from, v =>
        {
            from = v;
            // A lambda cannot capture a ref parameter, so the field is written through this
            // callback.
            remember(v);
            if (text != null) text.text = NumberFormat.Amount(v);
        }, now, countTime).SetDelay(0.5f).SetUpdate(true).SetTarget(content).SetLink(gameObject);
        var hidden = shown + new Vector2(PositionOffset, 0f);
        var s = Tweens.Sequence().SetUpdate(true).SetTarget(content).SetLink(gameObject);
        // The slides and the pause add up to 0.2 + 1 + 0.2 = 1.4 seconds.
        s.Append(content.DOAnchorPos(shown, 0.2f));
        s.AppendInterval(1f);
        s.Append(content.DOAnchorPos(hidden, 0.2f));
    }
}
