/*
 * Builds a sample interface screen entirely from code. Build sets up the camera and the canvas,
 * then passes the canvas's transform to one helper per section. The helpers share only the palette
 * and a few small building functions, so state that changes, such as the gem balance, lives in
 * locals captured by listeners. Sections sit at fixed offsets from the canvas's top or bottom
 * edge, so making one taller means moving its neighbours by hand. Creation order matters too:
 * glows, shadows and tracks are made before whatever has to appear over them.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.Tweening;
using Highbar.Engine.UI;

namespace Highbar.Showcase;

/// <summary>
/// Every interface widget on one screen: a top bar with the gem counter, a title with
/// letter spacing, a stage bar with a fill, a settings card (switch, check boxes, a number
/// field), a paged strip of skin cards, a radial countdown, a mission list, buttons in
/// their normal, disabled and icon forms, and a line of rich text with the inline gem.
/// </summary>
internal static class UiShowcase
{
    /// <summary>
    /// The palette shared by the sections. Ink is for text on white or pale surfaces, Soft for
    /// quiet captions and locked skins, and Line for the settings divider and the unfilled mission
    /// tracks; the accent colours come from ShowcaseKit.
    /// </summary>
    private static readonly Color Night = Color.FromHex("#262A63");
    private static readonly Color Dusk = Color.FromHex("#3B3F92");
    private static readonly Color Ink = Color.FromHex("#2A2D4F");
    private static readonly Color Soft = Color.FromHex("#8C91B8");
    private static readonly Color Line = Color.FromHex("#E6E8F2");

    public static void Build()
    {
        // No section places anything in the 3D world, so what the camera contributes is the solid
        // colour seen behind the canvas.
        var cam = ShowcaseKit.Camera(Vector3.Zero, Vector3.UnitZ);
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = Night;

        var canvas = Canvas.Create("Showcase Canvas");
        var root = canvas.Transform;
        // The backdrop has to be built first: its glows are larger than most sections and would
        // tint them if they were painted on top.
        Backdrop(root);
        TopBar(root);
        Title(root);
        StageBar(root);
        SettingsCard(root);
        SkinStrip(root);
        Countdown(root);
        Missions(root);
        Buttons(root);
        var rich = UIFactory.CreateText("Rich", root, "<color=#FFD24A>Gold</color> · <b>bold</b> · <size=130%>big</size> · <color=#3FD6B0>mint</color> · <sprite=0> inline", 40, Color.White, new Vector2(1000, 70));
        // The line is 70 tall and starts 34 above the bottom edge, so it ends at 104, just under
        // the buttons, which start at 130.
        rich.RectTransform.Pin(new Vector2(0.5f, 0), new Vector2(1000, 70), new Vector2(0, 34));
    }

    private static void Backdrop(Transform root)
    {
        // The camera clears to the night colour; two broad glows give it some depth.
        var glow = UIFactory.CreateImage("Glow", root, new Vector2(1500, 1100), Dusk.WithAlpha(0.85f), ImageShape.SoftRectangle, new Vector2(0, 420));
        glow.Softness = 520;
        // Purely decorative images opt out of pointer hits, here and in the sections below, so
        // that a press reaches the control rather than a picture lying over it.
        glow.RaycastTarget = false;
        var low = UIFactory.CreateImage("Low Glow", root, new Vector2(1300, 900), Color.FromHex("#5B3F9A").WithAlpha(0.55f), ImageShape.SoftRectangle, new Vector2(0, -640));
        low.Softness = 440;
        low.RaycastTarget = false;
    }

    private static void TopBar(Transform root)
    {
        var level = UIFactory.CreateImage("Level Badge", root, new Vector2(250, 96), ShowcaseKit.Violet, ImageShape.Capsule);
        // Pin takes an anchor, a size and an offset from that anchor. (0, 1) is the top left
        // corner and (1, 1) the top right; y grows upward, so offsets from the top edge are
        // negative, as are those leading inward from the right edge.
        level.RectTransform.Pin(new Vector2(0, 1), new Vector2(250, 96), new Vector2(40, -50));
        var levelText = UIFactory.CreateLabel("Level", level.Transform, "LEVEL 12", 40, Color.White);
        levelText.CharacterSpacing = 4;

        var panel = UIFactory.CreateImage("Currency Panel", root, new Vector2(380, 96), new Color(0.06f, 0.07f, 0.2f, 0.55f), ImageShape.Capsule);
        // The 170 leaves room for the settings button, which covers the strip from 40 to 144 units
        // in from the right edge; that makes a gap of 26 between the two.
        panel.RectTransform.Pin(new Vector2(1, 1), new Vector2(380, 96), new Vector2(-170, -50));
        var gems = UIFactory.CreateLabel("Gems", panel.Transform, "<sprite=0> 12,450", 46, Color.White);
        // The inset of 90 keeps the number clear of the add button, which takes 76 units plus its
        // margin of 10 at the panel's right end. A longer number needs a wider panel, not a
        // smaller inset.
        gems.RectTransform.Stretch(20, 0, 90, 0);
        var plus = UIFactory.CreateImage("Add", panel.Transform, new Vector2(76, 76), ShowcaseKit.Mint, ImageShape.Circle);
        plus.RectTransform.Pin(new Vector2(1, 0.5f), new Vector2(76, 76), new Vector2(-10, 0));
        var plusIcon = UIFactory.CreateImage("Plus", plus.Transform, new Vector2(44, 44), Color.White, ImageShape.Plus);
        plusIcon.RaycastTarget = false;
        var add = plus.SceneObject.AddComponent<Button>();
        // The listener captures this local, so the balance lasts as long as the button does and is
        // stored nowhere else. It must start at the number written in the label above, or the
        // first tap would seem to jump; that tap makes it 12450 + 250 = 12700.
        int balance = 12450;
        add.OnClick.AddListener(() =>
        {
            balance += 250;
            gems.Value = $"<sprite=0> {balance:N0}";
            panel.Transform.TweenPunchScale(new Vector3(0.08f), 0.3f);
        });

        var gear = UIFactory.CreateImage("Settings", root, new Vector2(104, 104), new Color(0.06f, 0.07f, 0.2f, 0.55f), ImageShape.Circle);
        gear.RectTransform.Pin(new Vector2(1, 1), new Vector2(104, 104), new Vector2(-40, -46));
        UIFactory.CreateImage("Gear", gear.Transform, new Vector2(64, 64), Color.White, ImageShape.Gear).RaycastTarget = false;
        var spin = gear.SceneObject.AddComponent<Button>();
        // The turn is relative, so a tap made after one turn has finished carries on from the new
        // angle. The gear picture is a child of the round button and turns along with it.
        spin.OnClick.AddListener(() => gear.Transform.TweenRotateBy(new Vector3(0, 0, -90), 0.35f).SetEase(Ease.OutBack));
    }

    private static void Title(Transform root)
    {
        // The shadow is the same word at the same size and letter spacing, made first and pinned 8
        // units lower (-194 against -186). Change the text, size or spacing of both together, or
        // the letters stop lining up.
        var shadow = UIFactory.CreateText("Title Shadow", root, "HIGHBAR", 150, new Color(0.05f, 0.05f, 0.2f, 0.45f), new Vector2(1000, 190));
        shadow.RectTransform.Pin(new Vector2(0.5f, 1), new Vector2(1000, 190), new Vector2(0, -194));
        shadow.CharacterSpacing = 6;
        var title = UIFactory.CreateText("Title", root, "HIGHBAR", 150, Color.White, new Vector2(1000, 190));
        title.RectTransform.Pin(new Vector2(0.5f, 1), new Vector2(1000, 190), new Vector2(0, -186));
        title.CharacterSpacing = 6;
        // The tagline breathes through a group's opacity, which every graphic inside multiplies in.
        var tagline = UIFactory.CreateElement("Tagline", root, new Vector2(1000, 50));
        tagline.Pin(new Vector2(0.5f, 1), new Vector2(1000, 50), new Vector2(0, -372));
        var group = tagline.SceneObject.AddComponent<CanvasGroup>();
        var sub = UIFactory.CreateLabel("Subtitle", tagline.Transform, "SWING · LET GO · FLIP · CATCH", 36, ShowcaseKit.Sun);
        sub.CharacterSpacing = 12;
        // Opacity runs to 0.4 and back, 1.6 seconds each way. SetRealTime takes the fade off the
        // game clock, so it keeps its pace while game time is slowed or stopped.
        group.TweenFade(0.4f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.BackAndForth).SetRealTime();
    }

    private static void StageBar(Transform root)
    {
        var bar = UIFactory.CreateElement("Stage Bar", root, new Vector2(900, 90));
        bar.Pin(new Vector2(0.5f, 1), new Vector2(900, 90), new Vector2(0, -450));
        var track = UIFactory.CreateImage("Track", bar.Transform, new Vector2(680, 34), new Color(0.05f, 0.06f, 0.2f, 0.5f), ImageShape.Capsule);
        // Same size and place as the track, so that a fill amount maps straight onto the track's
        // width: an amount f ends at x = -340 + 680 * f.
        var fill = UIFactory.CreateImage("Fill", bar.Transform, new Vector2(680, 34), ShowcaseKit.Mint, ImageShape.Capsule);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.5f;
        fill.RaycastTarget = track.RaycastTarget = false;
        for (int i = 0; i < 5; i++)
        {
            // Divides the 680-wide track into six equal parts and puts a point on each of the five
            // inner borders, leaving the two ends free for the stage circles. Point 0 lands at
            // about -227, point 2 at 0 and point 4 at about 227.
            float x = -340 + 680f * (i + 1) / 6;
            // The first two points count as done and get a tick; the last is the bonus point,
            // larger and with a star. The two cases don't overlap, so the later change of colour
            // never hides a finished point.
            bool done = i < 2, bonus = i == 4;
            var dot = UIFactory.CreateImage($"Point {i}", bar.Transform, new Vector2(bonus ? 64 : 48, bonus ? 64 : 48), done ? ShowcaseKit.Mint : Color.FromHex("#6A6FB0"), ImageShape.Circle, new Vector2(x, 0));
            dot.RaycastTarget = false;
            if (done) UIFactory.CreateImage("Tick", dot.Transform, new Vector2(30, 30), Color.White, ImageShape.Check).RaycastTarget = false;
            if (bonus)
            {
                dot.Color = ShowcaseKit.Sun;
                UIFactory.CreateImage("Star", dot.Transform, new Vector2(40, 40), Color.White, ImageShape.Star).RaycastTarget = false;
            }
        }
        // The circles are centred at 400 either side with a radius of 43, so their inner edges are
        // at 357, 17 units beyond the ends of the track.
        foreach (var (name, number, x, color) in new[] { ("Current", "3", -400f, ShowcaseKit.Mint), ("Next", "4", 400f, Color.FromHex("#6A6FB0")) })
        {
            var end = UIFactory.CreateImage(name, bar.Transform, new Vector2(86, 86), color, ImageShape.Circle, new Vector2(x, 0));
            UIFactory.CreateLabel("Number", end.Transform, number, 46, Color.White);
        }
        // Swings between 0.5, which is the third point at x = 0, and 0.667, which is the fourth at
        // about 113. If the number of points changes, both amounts have to be worked out again.
        fill.TweenFillAmount(0.667f, 1.2f).SetDelay(0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.BackAndForth);
    }

    /// <summary>
    /// Makes a white rounded panel with a soft shadow and returns only the panel, for the caller to
    /// fill. The offset runs from the canvas's top centre to the panel's top edge. The shadow is a
    /// sibling, not a child, so moving or hiding the returned panel later leaves its shadow where
    /// it was.
    /// </summary>
    private static Image Card(Transform root, string name, Vector2 size, Vector2 offsetFromTop)
    {
        var shadow = UIFactory.CreateImage(name + " Shadow", root, size + new Vector2(60, 60), new Color(0.02f, 0.02f, 0.12f, 0.45f), ImageShape.SoftRectangle);
        // The shadow is 60 larger each way and its top is raised by 12, so it shows 30 at each
        // side, 12 above and 48 below, as if the light came from over the card.
        shadow.RectTransform.Pin(new Vector2(0.5f, 1), size + new Vector2(60, 60), offsetFromTop + new Vector2(0, 12));
        shadow.Softness = 46;
        shadow.RaycastTarget = false;
        var card = UIFactory.CreateImage(name, root, size, Color.White, ImageShape.RoundedRectangle);
        card.RectTransform.Pin(new Vector2(0.5f, 1), size, offsetFromTop);
        card.CornerRadius = 44;
        return card;
    }

    private static void SettingsCard(Transform root)
    {
        // The rows below are pinned by hand inside the height of 380; the last one ends at 290 +
        // 84 = 374, so another row needs a taller card and a shift of the sections underneath.
        var card = Card(root, "Settings Card", new Vector2(980, 380), new Vector2(0, -560));
        var t = card.Transform;
        var header = UIFactory.CreateText("Header", t, "SETTINGS", 40, Soft, new Vector2(600, 60));
        header.RectTransform.Pin(new Vector2(0, 1), new Vector2(600, 60), new Vector2(48, -28));
        header.Alignment = Alignment.MiddleLeft;
        header.CharacterSpacing = 10;

        var close = UIFactory.CreateImage("Close", t, new Vector2(64, 64), Color.FromHex("#EEEFF6"), ImageShape.Circle);
        close.RectTransform.Pin(new Vector2(1, 1), new Vector2(64, 64), new Vector2(-28, -28));
        UIFactory.CreateImage("Cross", close.Transform, new Vector2(28, 28), Soft, ImageShape.Cross).RaycastTarget = false;
        close.SceneObject.AddComponent<Button>();

        // Vibration: an icon, a label and a sliding switch.
        UIFactory.CreateImage("Vibrate Icon", t, new Vector2(64, 64), ShowcaseKit.Violet, ImageShape.Vibrate).RectTransform.Pin(new Vector2(0, 1), new Vector2(64, 64), new Vector2(48, -104));
        var vibrate = UIFactory.CreateText("Vibrate Label", t, "Vibration", 46, Ink, new Vector2(400, 70));
        vibrate.RectTransform.Pin(new Vector2(0, 1), new Vector2(400, 70), new Vector2(136, -100));
        vibrate.Alignment = Alignment.MiddleLeft;
        // The switch is 78 tall and starts at -96, so its middle is at -135, level with the label
        // (-100, 70 tall) and within a unit of the icon.
        Switch(t, new Vector2(-48, -96));

        var divider = UIFactory.CreateImage("Divider", t, new Vector2(884, 4), Line);
        // 884 is the card's width of 980 less the margin of 48 on both sides, the same margin the
        // rows use.
        divider.RectTransform.Pin(new Vector2(0.5f, 1), new Vector2(884, 4), new Vector2(0, -186));

        var sound = UIFactory.CreateCheckBox("Sound", t, "Sound", 64, default, 300);
        sound.RectTransform().Pin(new Vector2(0, 1), new Vector2(300, 64), new Vector2(48, -210));
        Restyle(sound);
        sound.IsOn = true;
        var music = UIFactory.CreateCheckBox("Music", t, "Music", 64, default, 300);
        music.RectTransform().Pin(new Vector2(0, 1), new Vector2(300, 64), new Vector2(360, -210));
        Restyle(music);
        music.SetIsOnWithoutNotify(false);

        var label = UIFactory.CreateText("Gems Label", t, "Gems <sprite=0>", 42, Ink, new Vector2(300, 90));
        // The height of 84 and the offset of -290 match the input field's, so label and field
        // share one centre line.
        label.RectTransform.Pin(new Vector2(0, 1), new Vector2(300, 84), new Vector2(48, -290));
        label.Alignment = Alignment.MiddleLeft;
        var field = UIFactory.CreateInputField("Gems Field", t, new Vector2(520, 84), "Amount to add", InputContentType.IntegerNumber);
        field.RectTransform().Pin(new Vector2(1, 1), new Vector2(520, 84), new Vector2(-48, -290));
        ((Image)field.TargetGraphic!).Color = Color.FromHex("#F1F2F8");
        field.Value = "250";
    }

    /// <summary>
    /// Shortens the lookup for controls such as check boxes and input fields. The null-forgiving
    /// mark does no check at run time: on an object without a RectTransform this returns null and
    /// the caller fails when it uses the result.
    /// </summary>
    private static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;

    /// <summary>
    /// Recolours a finished check box for the white card. It relies on what CreateCheckBox builds:
    /// an Image as target graphic, an indicator, and a Text somewhere below. A toggle put together
    /// differently would fail here with a cast or null error.
    /// </summary>
    private static void Restyle(Toggle toggle)
    {
        var box = (Image)toggle.TargetGraphic!;
        box.Color = Color.FromHex("#E9EAF3");
        toggle.Indicator!.Color = ShowcaseKit.Mint;
        toggle.GetComponentInChildren<Text>()!.Color = Ink;
    }

    /// <summary>A switch: a track that turns mint when on, and a knob that slides across.</summary>
    private static void Switch(Transform parent, Vector2 offsetFromTopRight)
    {
        var track = UIFactory.CreateImage("Switch", parent, new Vector2(150, 78), Color.FromHex("#D5D8E8"), ImageShape.Capsule);
        track.RectTransform.Pin(new Vector2(1, 1), new Vector2(150, 78), offsetFromTopRight);
        var on = UIFactory.CreateImage("On", track.Transform, Vector2.Zero, ShowcaseKit.Mint, ImageShape.Capsule);
        // The image is created with no size and stretched over the track instead, so it follows
        // the track if that is resized.
        on.RectTransform.Stretch();
        on.RaycastTarget = false;
        // At x = 36 the knob's right edge is at 36 + 31 = 67 inside a half width of 75. That
        // leaves 8 units, the same as above and below it (78 - 62, halved).
        var knob = UIFactory.CreateImage("Knob", track.Transform, new Vector2(62, 62), Color.White, ImageShape.Circle, new Vector2(36, 0));
        knob.RaycastTarget = false;
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.Indicator = on;
        toggle.IndicatorFade = 0.15f;
        // The starting state is set without notice, so nothing slides the knob; it has to be
        // created at the position for on, as it is above. To start in the off state, the knob must
        // start at -36 as well.
        toggle.SetIsOnWithoutNotify(true);
        // The toggle itself only fades the mint indicator; the slide is done here, in real time so
        // that it also works while the game is paused.
        toggle.OnValueChanged.AddListener(isOn => knob.RectTransform.TweenAnchoredPositionX(isOn ? 36 : -36, 0.18f).SetEase(Ease.OutBack).SetRealTime());
    }

    private static void SkinStrip(Transform root)
    {
        var caption = UIFactory.CreateText("Skins Caption", root, "CHARACTERS", 40, Color.White.WithAlpha(0.8f), new Vector2(600, 60));
        caption.RectTransform.Pin(new Vector2(0, 1), new Vector2(600, 60), new Vector2(56, -962));
        caption.Alignment = Alignment.MiddleLeft;
        caption.CharacterSpacing = 10;

        // The last size is that of the scrolled content. Its width of 100 is only a start, since
        // the size fitter replaces it; its height of 260 holds a 240 card and the padding of 10
        // above and below.
        var scroll = UIFactory.CreateScrollView("Skins", root, new Vector2(1080, 270), horizontal: true, vertical: false, new Vector2(100, 260));
        scroll.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 1), new Vector2(1080, 270), new Vector2(0, -1028));
        var content = scroll.Content!;
        var row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 28;
        row.Padding = new Padding(56, 56, 10, 10);
        row.ChildAlignment = Alignment.MiddleLeft;
        // Makes the content as wide as its row, which the scroll range depends on. Seven cards
        // come to 7 * 200 + 6 * 28 + 2 * 56 = 1680, so 600 units lie beyond the 1080 viewport.
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        (ImageShape Icon, Color Color, bool Locked)[] skins =
        {
            (ImageShape.Star, ShowcaseKit.Sun, false), (ImageShape.Heart, ShowcaseKit.Coral, false), (ImageShape.Gem, Color.White, false),
            (ImageShape.Lock, Soft, true), (ImageShape.Lock, Soft, true), (ImageShape.Video, ShowcaseKit.Violet, true), (ImageShape.Lock, Soft, true),
        };
        for (int i = 0; i < skins.Length; i++)
        {
            var (icon, color, locked) = skins[i];
            // Index 0 stands for the skin in use, and only its position marks it: it gets the mint
            // card, the white caption and the IN USE text. Moving another entry to the front
            // selects that one.
            var card = UIFactory.CreateImage($"Skin {i}", content.Transform, new Vector2(200, 240), i == 0 ? ShowcaseKit.Mint : Color.White, ImageShape.RoundedRectangle);
            card.CornerRadius = 36;
            var inner = UIFactory.CreateImage("Well", card.Transform, new Vector2(164, 156), locked ? Color.FromHex("#ECEDF5") : Color.FromHex("#F5F3FF"), ImageShape.RoundedRectangle, new Vector2(0, 24));
            inner.CornerRadius = 28;
            inner.RaycastTarget = false;
            UIFactory.CreateImage("Icon", inner.Transform, new Vector2(104, 104), color, icon).RaycastTarget = false;
            // Locked is tested first, so a locked skin shows its price even at index 0; after that
            // the first card reads IN USE and the other unlocked ones OWNED.
            var price = UIFactory.CreateText("Price", card.Transform, locked ? "<sprite=0> 2000" : i == 0 ? "IN USE" : "OWNED", 32, i == 0 ? Color.White : Ink, new Vector2(190, 50), new Vector2(0, -84));
            price.CharacterSpacing = 2;
            card.SceneObject.AddComponent<Button>();
        }
        // Page dots under the strip.
        for (int i = 0; i < 3; i++)
        {
            var dot = UIFactory.CreateImage($"Page {i}", root, new Vector2(i == 0 ? 44 : 18, 18), i == 0 ? Color.White : Color.White.WithAlpha(0.35f), ImageShape.Capsule);
            // The first dot is 26 wider than the others, so those move right by half of that, 13,
            // to keep the gaps even. The dots cover -62 to -18, 4 to 22 and 44 to 62: gaps of 22,
            // and centred as a group.
            dot.RectTransform.Pin(new Vector2(0.5f, 1), dot.RectTransform.SizeDelta, new Vector2(-40 + i * 40 + (i == 0 ? 0 : 13), -1316));
        }
    }

    private static void Countdown(Transform root)
    {
        // Shares a row with the missions card: this one covers x from -480 to -180 and the other
        // from -160 to 480, both with their top at -1350 and 280 tall.
        var holder = Card(root, "Countdown Card", new Vector2(300, 280), new Vector2(-330, -1350));
        var t = holder.Transform;
        var ring = UIFactory.CreateImage("Ring", t, new Vector2(190, 190), Color.FromHex("#ECEDF5"), ImageShape.Ring, new Vector2(0, 22));
        ring.Thickness = 22;
        // Lies exactly over the grey ring, so size, offset and thickness must stay equal in both,
        // or grey would show along the edge of the coral arc.
        var fill = UIFactory.CreateImage("Fill", t, new Vector2(190, 190), ShowcaseKit.Coral, ImageShape.Ring, new Vector2(0, 22));
        fill.Thickness = 22;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0.72f;
        UIFactory.CreateText("Seconds", t, "3", 96, Ink, new Vector2(160, 120), new Vector2(0, 22));
        var caption = UIFactory.CreateText("Caption", t, "SECOND CHANCE", 26, Soft, new Vector2(280, 40), new Vector2(0, -112));
        caption.CharacterSpacing = 6;
        // The arc shrinks from 0.72 to 0.2 in four seconds and grows back at the same steady
        // speed. It is only a display: the number in the middle is fixed text and does not follow
        // it.
        fill.TweenFillAmount(0.2f, 4f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.BackAndForth);
    }

    private static void Missions(Transform root)
    {
        var card = Card(root, "Missions Card", new Vector2(640, 280), new Vector2(160, -1350));
        var scroll = UIFactory.CreateScrollView("Mission List", card.Transform, new Vector2(610, 256), horizontal: false, vertical: true, new Vector2(610, 100));
        var content = scroll.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14;
        column.Padding = new Padding(10, 10, 14, 14);
        // The column sets the width of its rows: 610 less the padding of 10 on both sides gives
        // 590, in place of the 580 they are created with.
        column.ControlChildWidth = true;
        column.ChildForceExpandWidth = true;
        // Lets the content grow with the number of rows. Five rows need 5 * 96 + 4 * 14 + 2 * 14 =
        // 564 units against a view of 256, so the list scrolls.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        (string Name, float Progress, Color Color)[] missions =
        {
            ("Flip 20 times", 0.8f, ShowcaseKit.Mint), ("Collect <sprite=0> 300", 0.45f, ShowcaseKit.Violet),
            ("Finish 5 levels", 0.2f, ShowcaseKit.Coral), ("Catch 3 bars in a row", 1f, ShowcaseKit.Sun), ("Play 3 bonus stages", 0f, ShowcaseKit.Mint),
        };
        foreach (var (name, progress, color) in missions)
        {
            var rowImage = UIFactory.CreateImage(name, content.Transform, new Vector2(580, 96), Color.FromHex("#F3F4FA"), ImageShape.RoundedRectangle);
            rowImage.CornerRadius = 24;
            var label = UIFactory.CreateText("Name", rowImage.Transform, name, 32, Ink, new Vector2(380, 44));
            label.RectTransform.Pin(new Vector2(0, 1), new Vector2(380, 44), new Vector2(24, -10));
            label.Alignment = Alignment.MiddleLeft;
            var track = UIFactory.CreateImage("Track", rowImage.Transform, new Vector2(380, 18), Line, ImageShape.Capsule);
            track.RectTransform.Pin(new Vector2(0, 0), new Vector2(380, 18), new Vector2(24, 18));
            // Stretched to the full track whatever the progress; FillAmount then decides how much
            // of it is drawn, so 0 shows an empty track and 1 a full one.
            var bar = UIFactory.CreateImage("Bar", track.Transform, Vector2.Zero, color, ImageShape.Capsule);
            bar.RectTransform.Stretch();
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = progress;
            // Progress is a fraction from 0 to 1. At 1 the button turns mint and reads GET; below
            // that it is grey and shows a whole percentage, so 0.45 becomes 45%. The same test
            // sets Interactable below, and the three must change together.
            var claim = UIFactory.CreateButton("Claim", rowImage.Transform, new Vector2(120, 60), progress >= 1 ? ShowcaseKit.Mint : Color.FromHex("#C9CCE0"), progress >= 1 ? "GET" : $"{progress * 100:0}%", 28);
            claim.GetComponent<RectTransform>()!.Pin(new Vector2(1, 0.5f), new Vector2(120, 60), new Vector2(-18, 0));
            claim.Interactable = progress >= 1;
        }
    }

    private static void Buttons(Transform root)
    {
        var play = UIFactory.CreateButton("Play", root, new Vector2(500, 130), ShowcaseKit.Mint, "PLAY", 66);
        // The three buttons share one baseline, 130 above the bottom edge, and cover x from -470
        // to 30, 60 to 280 and 290 to 490.
        play.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0), new Vector2(500, 130), new Vector2(-220, 130));
        var playLabel = play.GetComponentInChildren<Text>()!;
        playLabel.CharacterSpacing = 8;
        // Moves the text area off the left end, where the play icon sits, so the word is centred
        // in the remaining space.
        playLabel.RectTransform.Stretch(70, 0, 0, 0);
        UIFactory.CreateImage("Play Icon", play.Transform, new Vector2(62, 62), Color.White, ImageShape.Play, new Vector2(-130, 0)).RaycastTarget = false;
        play.OnClick.AddListener(() => play.Transform.TweenPunchScale(new Vector3(-0.08f), 0.3f));

        var watch = UIFactory.CreateButton("Watch", root, new Vector2(220, 130), ShowcaseKit.Violet, "<sprite=0> x5", 40);
        watch.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0), new Vector2(220, 130), new Vector2(170, 130));
        // Keeps the text in the lower part of the button, below the video icon, which is raised by
        // 30.
        watch.GetComponentInChildren<Text>()!.RectTransform.Stretch(0, 0, 0, 54);
        UIFactory.CreateImage("Video", watch.Transform, new Vector2(52, 52), Color.White, ImageShape.Video, new Vector2(0, 30)).RaycastTarget = false;
        // A tilted tag: turned elements draw their text turned too.
        var tag = UIFactory.CreateImage("New Tag", watch.Transform, new Vector2(110, 48), ShowcaseKit.Sun, ImageShape.Capsule, new Vector2(62, 66));
        // The angle is in radians, about 17 degrees. The tag's centre is 66 above the button's,
        // whose half height is 65, so about half of the tag sticks out over the top edge.
        tag.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f);
        tag.RaycastTarget = false;
        UIFactory.CreateLabel("New", tag.Transform, "NEW", 28, Ink);

        var buy = UIFactory.CreateButton("Buy", root, new Vector2(200, 130), ShowcaseKit.Coral, "BUY", 44);
        buy.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0), new Vector2(200, 130), new Vector2(390, 130));
        buy.Interactable = false;
    }
}
