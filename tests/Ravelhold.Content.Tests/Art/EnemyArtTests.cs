using Ravelhold.Content.Art;

namespace Ravelhold.Content.Tests.Art;

/// <summary>The ghouls' pictures: the strong look shows at a glance, the mask covers the face, every part is drawn.</summary>
public class EnemyArtTests
{
    private static readonly ArtLibrary Art = NewArt();

    private static ArtLibrary NewArt()
    {
        var art = new ArtLibrary();
        art.DrawAll(EnemyArt.Requests());
        return art;
    }

    /// <summary>Opaque pixels, and the mean of red minus green and of brightness over them.</summary>
    private static (int Opaque, double Redness, double Brightness) Measure(Platform.Rendering.Texture t)
    {
        int n = 0;
        double red = 0, bright = 0;
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] < 200) continue;
            n++;
            red += px[i] - px[i + 1];
            bright += (px[i] + px[i + 1] + px[i + 2]) / 3.0;
        }
        return (n, n == 0 ? 0 : red / n, n == 0 ? 0 : bright / n);
    }

    public static TheoryData<int, EnemyPart> KindsAndParts()
    {
        var data = new TheoryData<int, EnemyPart>();
        for (int k = 0; k < 3; k++)
            foreach (var part in Enum.GetValues<EnemyPart>()) data.Add(k, part);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndParts))]
    public void Every_part_has_a_plain_and_a_bulkier_strong_picture(int kind, EnemyPart part)
    {
        var plain = Measure(EnemyArt.Part(Art, kind, part, false).Texture);
        var strong = Measure(EnemyArt.Part(Art, kind, part, true).Texture);
        Assert.True(plain.Opaque > 100, $"{part} of kind {kind} is nearly empty");
        // Plates, spikes and a heavier build cover more (hands gain only knuckle plates, so just not less).
        Assert.True(strong.Opaque >= plain.Opaque, $"{part}: strong {strong.Opaque} < plain {plain.Opaque}");
        if (part is EnemyPart.Torso or EnemyPart.UpperFront or EnemyPart.UpperBack or EnemyPart.ThighFront or EnemyPart.ShinFront)
            Assert.True(strong.Opaque > plain.Opaque * 1.08, $"{part}: strong {strong.Opaque} not clearly bulkier than {plain.Opaque}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_strong_skin_is_darker_and_redder(int kind)
    {
        // The forearm is bare skin on every kind.
        var plain = Measure(EnemyArt.Part(Art, kind, EnemyPart.ForeFront, false).Texture);
        var strong = Measure(EnemyArt.Part(Art, kind, EnemyPart.ForeFront, true).Texture);
        var plainHead = Measure(EnemyArt.Part(Art, kind, EnemyPart.Head, false).Texture);
        var strongHead = Measure(EnemyArt.Part(Art, kind, EnemyPart.Head, true).Texture);
        Assert.True(strongHead.Redness > plainHead.Redness + 15, $"head redness {strongHead.Redness:0} vs {plainHead.Redness:0}");
        Assert.True(strongHead.Brightness < plainHead.Brightness - 10, $"head brightness {strongHead.Brightness:0} vs {plainHead.Brightness:0}");
        Assert.True(strong.Brightness < plain.Brightness, $"forearm brightness {strong.Brightness:0} vs {plain.Brightness:0}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_mask_covers_the_face_in_the_heads_own_frame(int kind)
    {
        // Same pixel scale and pivot convention: the face (the front, left half of the head) lies under the mask.
        var head = EnemyArt.Picture(kind, EnemyPart.Head, false);
        var mask = EnemyArt.MaskPicture(kind);
        var tex = EnemyArt.Mask(Art, kind).Texture;
        int covered = 0, probes = 0;
        for (float x = -0.16f; x <= -0.08f; x += 0.02f)
            for (float y = 0.1f; y <= 0.3f; y += 0.05f)
            {
                probes++;
                int px = (int)((x - mask.Left) * mask.PixelsPerUnit), py = (int)((mask.Top - y) * mask.PixelsPerUnit);
                if (tex.Pixels[(py * tex.Width + px) * 4 + 3] > 200) covered++;
            }
        Assert.Equal(head.PixelsPerUnit, mask.PixelsPerUnit);
        Assert.True(covered >= probes * 0.7, $"the mask of kind {kind} covers {covered} of {probes} face points");
    }
}
