namespace Trovala.Machine.Balls;

/// <summary>The base of the families' flying balls; it flies as <see cref="BingoBall"/> does.</summary>
public class GameBingoBall : BingoBall
{
}
