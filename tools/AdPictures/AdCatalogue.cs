/*
 * Holds the ads as data, which AdPictureFiles paints and encodes, choosing JPEG for names ending
 * in ".jpg". An entry's last number is its seed, so changing it alters the stars and balls.
 */
using Trovala.Engine.Rendering;

namespace Trovala.Tools.AdPictures;

/// <summary>The pictures the seed's image-ad contents name, by file under "ads/".</summary>
public static class AdCatalogue
{
    /// <summary>
    /// Kept out of All because PaintStrip draws it and it has no AdArt.
    /// </summary>
    public const string BrokenFile = "broken_strip.png";

    public static readonly AdArt[] All =
    [
        new("welcome.png", "BEM-VINDO!", "SUA SORTE COMEÇA AQUI", "JOGAR",
            Color.FromHex("#3B1C6E"), Color.FromHex("#12062B"), Color.FromHex("#FF8A00"), 4),
        new("rotation_9.png", "BINGO EM DOBRO!", "PRÊMIOS DOBRADOS HOJE", "JOGAR",
            Color.FromHex("#5E0F2B"), Color.FromHex("#1F0410"), Color.FromHex("#FF3E6C"), 9),
        new("rotation_5.png", "NOVAS MÁQUINAS!", "DESCUBRA OS NOVOS TEMAS", "VER",
            Color.FromHex("#0F3D5E"), Color.FromHex("#04131F"), Color.FromHex("#19B5FE"), 5),
        new("rotation_1.jpg", "TORNEIO SEMANAL!", "SUBA NO RANKING E GANHE", "ENTRAR",
            Color.FromHex("#14502D"), Color.FromHex("#05190D"), Color.FromHex("#2ECC71"), 1),
    ];
}
