namespace Engine.Tests.Storage;

/// <summary>
/// Secure store files written by the format-1 store (per-entry checks only, the setting read as a raw key when it
/// decoded as base64, passphrases stretched with a fixed salt), kept as they were written. Each holds coins = 1234,
/// bestTime = 9876543210, tutorialDone = true, volume = 0.5 and name = "Zoë \"fast\"".
/// </summary>
public static class LegacyStoreFiles
{
    public const string Passphrase = "correct horse battery staple";

    /// <summary>Base64 of 32 bytes, given without a prefix: the format-1 store took it as the key itself.</summary>
    public const string UnprefixedRawKey = "MDEyMzQ1Njc4OWFiY2RlZjAxMjM0NTY3ODlhYmNkZWY=";

    public const string KeyFileContent = "2ECmPIZD94NxlRuCFFd5Q7w2vker7qYMsIWnrVE0eRE=";

    public const string SealedWithKeyFile =
        """{"format":1,"values":{"coins":"AWRX4OleqEAmA9wXUdMkHexjQAQTavTpHcWfGsoE1SOr/CpwAlA=","bestTime":"AdN8hcBsZuAco1UL5ndRpIbvCCmsREdny90q78pmjZ/3k/md1vI=","tutorialDone":"AZ40rK6p2OFnAx9D+p4RHS5OjQMxNVuFp8RCIsDba/1l6n9Dr+g=","volume":"AYSvKo8FXIBhvyIDL/NEbRAOiZ3mIsGxFHCursPX+ev8ug==","name":"AcUL3vCCFZdfs403mJnUahu7UohwI0sUKlEJsoE04IYcJ16sL39+6ME="}}""";

    public const string SealedWithPassphrase =
        """{"format":1,"values":{"coins":"ASnUbCbR4sEcG+Km0wEL6EZdqliHEvVJXzQUdOUv3J1ZI/qfplw=","bestTime":"AT7su5fon99Z/JOhMb6WiCy6LwameHA3llaGWoKYUrKZ8VugdqI=","tutorialDone":"AXjYFIsAczLTJFq+eT0o1Nz2q/C71hQRbvyPiqR+1KK8foZsZ2s=","volume":"AVYpbgSlvlTfm9DKb5jRrUD8YDdZ/eK7CkaFc1DFiPTZNA==","name":"AbG371oduXpoM0oP3FWfRQU4aCYz0+f0IXIlWYJcUmUVUz2KTPMitdc="}}""";

    public const string SealedWithRawKey =
        """{"format":1,"values":{"coins":"AVWLu5QsTAUDmh48XolhIxC9pILyeYaSKVJiJI1lGNWP3wi/FlQ=","bestTime":"AXLAHntVndSqgZIIGSuRmZGG1AhSg0FgsIkXKcJY3YYAR2dST4w=","tutorialDone":"AekIa2g6p0mCij3Hh8pVvc+5VPcrryQbyVa12b8aq0+dc3gE7Ts=","volume":"Ae4F6hhGfJ8PHiMaEwQ18B2wXkGVAu2rvf//tZ8adzEmtw==","name":"AQsUkXQDJqA8Dx14XSWLtPi8P5Y3OjJfrzTvww/xbWaG8k9F/AFuKa0="}}""";
}
