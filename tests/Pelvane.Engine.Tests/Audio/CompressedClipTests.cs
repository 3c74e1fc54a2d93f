/*
 * Checks that compressed sound bytes become clips with the right format and pitch, that damaged
 * bytes give null, and that a file type is recognised from its first bytes. Two short recordings
 * are embedded as base64, so the decoding test needs no files on disk. That test turns one of them
 * into bytes, passes it to RaylibAudioDecoder.Decode and measures the tone in the samples that
 * come back. The other two tests use byte arrays of a few values each, one going through Decode
 * and the other through Sniff.
 */
using Pelvane.Engine.Desktop;
using Xunit;

namespace Pelvane.Engine.Tests.Audio;

public class CompressedClipTests
{
    // A quarter second of a 440 Hz tone at 22.05 kHz, encoded here with sox: mono OGG Vorbis and stereo MP3.
    private const string OggTone =
        "T2dnUwACAAAAAAAAAADx/k5wAAAAAHpmlgwBHgF2b3JiaXMAAAAAASJWAAAAAAAAHp0AAAAAAACpAU9nZ1MAAAAAAAAAAAAA8f5OcAEAAADfbV" +
        "dHDmD////////////////FA3ZvcmJpczQAAABYaXBoLk9yZyBsaWJWb3JiaXMgSSAyMDIwMDcwNCAoUmVkdWNpbmcgRW52aXJvbm1lbnQpAQAA" +
        "ABgAAABDb21tZW50PVByb2Nlc3NlZCBieSBTb1gBBXZvcmJpcyJCQ1YBAEAAABhCECoFrWOOOsgVIYwZoqBCyinHHULQIaMkQ4g6xjXHGGNHuW" +
        "SKQsmB0JBVAABAAACkHFdQckkt55xzoxhXzHHoIOecc+UgZ8xxCSXnnHOOOeeSco4x55xzoxhXDnIpLeecc4EUR4pxpxjnnHOkHEeKcagY55xz" +
        "bTG3knLOOeecc+Ygh1JyrjXnnHOkGGcOcgsl55xzxiBnzHHrIOecc4w1t9RyzjnnnHPOOeecc84555xzjDHnnHPOOeecc24x5xZzrjnnnHPOOe" +
        "ccc84555xzIDRkFQCQAACgoSiK4igOEBqyCgDIAAAQQHEUR5EUS7Ecy9EkDQgNWQUAAAEACAAAoEiGpEiKpViOZmmeJnqiKJqiKquyacqyLMuy" +
        "67ouEBqyCgBIAABQURTFcBQHCA1ZBQBkAAAIYCiKoziO5FiSpVmeB4SGrAIAgAAABAAAUAxHsRRN8STP8jzP8zzP8zzP8zzP8zzP8zzP8zwNCA" +
        "1ZBQAgAAAAgihkGANCQ1YBAEAAAAghGhlDnVISXAoWQhwRQx1CzkOppYPgKYUlY9JTrEEIIXzvPffee++B0JBVAAAQAABhFDiIgcckCCGEYhQn" +
        "RHGmIAghhOUkWMp56CQI3YMQQrice8u59957IDRkFQAACADAIIQQQgghhBBCCCmklFJIKaaYYoopxxxzzDHHIIMMMuigk046yaSSTjrKJKOOUm" +
        "sptRRTTLHlFmOttdacc69BKWOMMcYYY4wxxhhjjDHGGCMIDVkFAIAAABAGGWSQQQghhBRSSCmmmHLMMcccA0JDVgEAgAAAAgAAABxFUiRHciRH" +
        "kiTJkixJkzzLszzLszxN1ERNFVXVVW3X9m1f9m3f1WXf9mXb1WVdlmXdtW1d1l1d13Vd13Vd13Vd13Vd13Vd14HQkFUAgAQAgI7kOI7kOI7kSI" +
        "6kSAoQGrIKAJABABAAgKM4iuNIjuRYjiVZkiZplmd5lqd5mqiJHhAasgoAAAQAEAAAAAAAgKIoiqM4jiRZlqZpnqd6oiiaqqqKpqmqqmqapmma" +
        "pmmapmmapmmapmmapmmapmmapmmapmmapmmapmkCoSGrAAAJAAAdx3EcR3Ecx3EkR5IkIDRkFQAgAwAgAABDURxFcizHkjRLszzL00TP9FxRNn" +
        "VTV20gNGQVAAAIACAAAAAAAADHczzHczzJkzzLczzHkzxJ0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRNA0JDVgIA" +
        "ZAAAEJOQSk6xV0YpxiS0XiqkFJPUe6iYYkw67alCBikHuYdKIaWg094ypZBSDHunmELIGOqhg5AxhbDX2nPPvfceCA1ZEQBEAQAAxiDGEGPIMS" +
        "YlgxIxxyRkUiLnnJROSialpFZazKSEmEqLkXNOSiclk1JaC6llkkprJaYCAAACHAAAAiyEQkNWBABRAACIMUgppBRSSjGnmENKKceUY0gp5Zxy" +
        "TjnHmHQQKucYdA5KpJRyjjmnnHMSMgeVcw5CJp0AAIAABwCAAAuh0JAVAUCcAACAkHOKMQgRYxBCCSmFUFKqnJPSQUmpg5JSSanFklKMlXNSOg" +
        "kpdRJSKinFWFKKLaRUY2kt19JSjS3GnFuMvYaUYi2p1Vpaq7nFWHOLNffIOUqdlNY6Ka2l1mpNrdXaSWktpNZiaS3G1mLNKcacMymthZZiK6nF" +
        "2GLLNbWYc2kt1xRjzynGnmusucecgzCt1ZxayznFmHvMseeYcw+Sc5Q6Ka11UlpLrdWaWqs1k9Jaaa3GkFqLLcacW4sxZ1JaLKnFWFqKMcWYc4" +
        "st19BarinGnFOLOcdag5Kx9l5aqznFmHuKreeYczA2x547SrmW1nourfVecy5C1tyLaC3n1GoPKsaec87B2NyDEK3lnGrsPcXYe+45GNtz8K3W" +
        "4FvNRcicg9C5+KZ7MEbV2oPMtQiZcxA66CJ08Ml4lGoureVcWus91hp8zTkI0VruKcbeU4u9156bsL0HIVrLPcXYg4ox+JpzMDrnYlStwcecg5" +
        "C1FqF7L0rnIJSqtQeZa1Ay1yJ08MXooIsvAABgwAEAIMCEMlBoyIoAIE4AgEHIOaUYhEopCKGElEIoKVWMSciYg5IxJ6WUUloIJbWKMQiZY1Iy" +
        "x6SEEloqJbQSSmmplNJaKKW1llqMKbUWQymphVJaK6W0llqqMbVWY8SYlMw5KZljUkoprZVSWqsck5IxKKmDkEopKcVSUouVc1Iy6Kh0EEoqqc" +
        "RUUmmtpNJSKaXFklJsKcVUW4u1hlJaLKnEVlJqMbVUW4sx14gxKRlzUjLnpJRSUiultJY5J6WDjkrmoKSSUmulpBQz5qR0DkrKIKNSUootpRJT" +
        "KKW1klJspaTWWoy1ptRaLSW1VlJqsZQSW4sx1xZLTZ2U1koqMYZSWmsx5ppaizGUElspKcaSSmytxZpbbDmGUlosqcRWSmqx1ZZja7Hm1FKNKb" +
        "WaW2y5xpRTj7X2nFqrNbVUY2ux5lhbb7XWnDsprYVSWislxZhai7HFWHMoJbaSUmylpBhbbLm2FmMPobRYSmqxpBJjazHmGFuOqbVaW2y5ptRi" +
        "rbX2HFtuPaUWa4ux5tJSjTXX3mNNORUAADDgAAAQYEIZKDRkJQAQBQAAGMMYYxAapZxzTkqDlHPOScmcgxBCSplzEEJIKXNOQkotZc5BSKm1UE" +
        "pKrcUWSkmptRYLAAAocAAACLBBU2JxgEJDVgIAUQAAiDFKMQahMUYp5yA0xijFGIRKKcack1ApxZhzUDLHnINQSuaccxBKCSGUUkpKIYRSSkmp" +
        "AACAAgcAgAAbNCUWByg0ZEUAEAUAABhjnDPOIQqdpc5SJKmj1lFrKKUaS4ydxlZ767nTGnttuTeUSo2p1o5ry7nV3mlNPbccCwAAO3AAADuwEA" +
        "oNWQkA5AEAEMYoxZhzzhmFGHPOOecMUow555xzijHnnIMQQsWYc85BCCFzzjkIoYSSOecchBBK6JyDUEoppXTOQQihlFI65yCEUkopnXMQSiml" +
        "lAIAgAocAAACbBTZnGAkqNCQlQBAHgAAYAxCzklprWHMOQgt1dgwxhyUlGKLnIOQUou5RsxBSCnGoDsoKbUYbPCdhJRaizkHk1KLNefeg0iptZ" +
        "qDzj3VVnPPvfecYqw1595zLwAAd8EBAOzARpHNCUaCCg1ZCQDkAQAQCCnFmHPOGaUYc8w554xSjDHmnHOKMcacc85BxRhjzjkHIWPMOecghJAx" +
        "5pxzEELonHMOQgghdM45ByGEEDrnoIMQQgidcxBCCCGEAgCAChwAAAJsFNmcYCSo0JCVAEA4AAAAIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCC" +
        "GEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQ" +
        "QgghhBBCCCGEEELonHPOOeecc84555xzzjnnnHPOOScAyLfCAcD/wcYZVpLOCkeDCw1ZCQCEAwAACkEopWIQSiklkk46KZ2TUEopkYNSSumklF" +
        "JKCaWUUkoIpZRSSggdlFJCKaWUUkoppZRSSimllFI6KaWUUkoppZTKOSmlk1JKKaVEzkkpIZRSSimlhFJKKaWUUkoppZRSSimllFJKKaWEEEII" +
        "IYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQCALgbHAAgEmycYSXprHA0uNCQlQBASAAAoBRzjkoIKZSQUqiYoo5CKSmkUkoKEWPOSe" +
        "ochVBSKKmDyjkIpaSUQiohdc5BByWFkFIJIZWOOugolFBSKiWU0jkopYQUSkoplZBCSKl0lFIoJZWUQiohlVJKSCWVEEoKnaRUSgqppFRSCJ10" +
        "kEInJaSSSgqpk5RSKiWllEpKJXRSQioppRBCSqmUEEpIKaVOUkmppBRCKCGFlFJKJaWSSkohlVRCCaWklFIooaRUUkoppZJSKQAA4MABACDACD" +
        "rJqLIIG0248AAUGrISACADAECUdNZpp0kiCDFFmScNKcYgtaQswxBTkonxFGOMOShGQw4x5JQYF0oIoYNiPCaVQ8pQUbm31DkFxRZjfO+xFwEA" +
        "AAgCAASEBAAYICiYAQAGBwgjBwIdAQQObQCAgQiZCQwKocFBJgA8QERIBQCJCYrShS4IIYJ0EWTxwIUTN5644YQObRAAAAAAABAA8AEAkFAAER" +
        "HRzFVYXGBkaGxwdHh8gIQEAAAAAAAIAHwAACQiQERENHMVFhcYGRobHB0eHyAhAQAAAAAAAAAAQEBAAAAAAAAgAAAAQEBPZ2dTAASIFQAAAAAA" +
        "APH+TnACAAAAslztdw01FRgaGhkZGRoaGx07dLOdHso3HH2PAOAMgRSqBbelpSUAYIxt2yNGjBgxYsSItm3btm3btt3Z2dlpwEIEIIqi6Ad0ta" +
        "0StkC7AAAAAECKCADZZ+YSFwA6Oyt3JgDQYZcA3uFNAAAAAACbq/BwiwT+O1t2SgBgQEfYJYC/NrUAAAAAAOhXndcBAP47W3ZSAzCgA+wqAAAA" +
        "AABAbgAAJKtsOC4Avjsbd0oAEL8NdgngP78CAAAAAGD6dl8FAL47G3c8ADAgI+wqAAAAAABATBkAqD/+OAG+Oxt3SgAQvw12CeB/3wUAAAAAYP" +
        "1zJgEA3jubdzIAMCAD7CoAAAAAAEBpwQCgbGmjuAD+O1t2SgBgQAfYJYA/fY8BAAAAAKj0P+gBAP47W3ZKAGBAR9hVAAAAAACAxmUDgMZJX8UQ" +
        "AJ4r6/a8A2j2hF0FAAAAAACoRQClUqnMNud0kXQAHpoqryqgwYJdAjif7gKYRCWAMAzD652VPh3DEMCPXl5eXl5eXl5+FAC4XtzJBEDneSHgFI" +
        "WTAPC68Hg=";

    /// <summary>
    /// The adjoining pieces are joined into a single constant, and the breaks between them carry no
    /// meaning. The text has to stay intact as a whole, since Convert.FromBase64String throws on a
    /// bad length or a foreign character, and a changed letter would alter the encoded sound.
    /// </summary>
    private const string Mp3Tone =
        "//OAZAAN6FVEB6yYAAAAA0gBQAAAeUnCyZggmCGYYZhhlo1/qqFkDLPNd86bz13PfM64TXNBQ6m66HIawwxnDXHchyWEyYDAYDCyadxEEEIBCX" +
        "B8P85R5/gR2gP8CO0B/gR3P9HBAHwfPg+BAQdIA+fyju//B8HwfeUBA5v/nAfB8H+GFQIYMYYhhyhgMyEQVLXjAMA7Mk0lgxJInzA4BIM0wkIH" +
        "EkGQ9UIa3IlxiSiaGzqCkYTABxmHirGBkByBtuIHosgdS+TRua8DGqANSv/zgmRLF3m3MgHPUAAAAANIAYAAAEA0qxFkuAIRAyA8DIFwFwSnRX" +
        "4GFCAYUQF8QbBoAgH/w6ILIgsKE2hikMAikv/8QWD4hjRQIhUdQuYXMQ3//8c0ZUmhzhziiRUipkRYnjEu////5dMi8bLLqKkno7r/////9Wip" +
        "IyRRMUkjJFEupJF5lqspgBQASBAAcLAKhgbIHoYHuJ6GDuh5Rh94MgYXuOgGU4kcB9SKuGZW0Qig4c4MCZAfjBDQTYwKEAtMBqAWTAMwDgwAMA" +
        "ZAQBzO//OCZEsLMC0WAO+AAAAAA0gBwAAA/+///////////f////61TEFNRTMuMTAwVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVV" +
        "VVVVVVVVVVXOMyJEEMYF4JtgQAXAIAMYA6AIGA4AK59IiVIciCoONwsGU4mrP3K7jf/d////t/////+7////1ExBTUUzLjEwMKqqqqqqqqqqqq" +
        "qqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqr/84Jkewb8KRYAP/wSAAADSAAAAACqqqqqqqqqqqqqqqqq" +
        "qqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqq1vV2CiAAEw2U0gCAsYAAA5gDgAmYDeAxHztqfpyENA" +
        "o2iQaThavAkous/9////+z/////7/////XTEFNRTMuMTAwVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVV" +
        "VVVVVVVVVVVVVf/zgmR8BxwpFgB7/CAAAANIAAAAAFVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVV" +
        "VVVVVVVVVVVVVVVd63WgkhAAMPJMcwAgFzADAIMAdAFDAbgG8+WBc4OPB8DGoSCqZzUYHldw7/7v///9v/////3f///+pMQU1FMy4xMDBVVVVV" +
        "VVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVV//OCZH0HQCkWAHv8IAAAA0gAAAAAVVVVVVVVVV" +
        "VVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVV1vVWCiAAExDUujAFAWMAIAkwBwAXMBtAej41" +
        "2V042JAEaQ4LJmtSikxdPf+/////Z/////9/////rUxBTUUzLjEwMFVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVV" +
        "VVVVVVVVVVVVVVVVVVVVX/84JkfQc4KRYAe/wgAAADSAAAAABVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVV" +
        "VVVVVVVVVVVVVVVVVVVVVVVVVVVV3rdaCUORiSJXmAMAuYAoBBgDoAwYDYBDnwdNtRxYUmNQAHBVLpoMXm62P/o////1//////QqTEFNRTMuMT" +
        "Awqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqv/zgmR5BqQrFgB7/CAAAANIAAAAAKqq" +
        "qqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqrLGtMwEOABmLWqQYB4DhgFAHmATAEZgP" +
        "4FQf6PC+nPxwY+A4QIkDWLQJMVT1v+///+r9n/////3////+tMQU1FMy4xMDCqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqq" +
        "qqqqqqqqqqqqqqqqqqqqqqqqqqqq//OCZH8HgCkUAHv8IAAAA0gAAAAAqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqi5aZ5gAAAgYAcARGA" +
        "qAKhgEIE+YKgJrgEMPMSvD7TGDiDAyCoCIPrgdUDISQpMw2gO+MJaBlDBgAOAwG0DFGgJYcAIzARQAkwA4AIWpZ/u///r/b/////87////6iAw" +
        "s7pttthsNhsLNqoGDASHFPYv0kCZTXGajZhL2CA8KAoLCGDhJqChdOBQZUQ9geQw3xPkGN2PvgK4sgpA5RijCvT/84JkoAugLRQAr4AAAAADSA" +
        "FAAADUQcheRMzJXRBlWxZ3f8GOfgZYkheF2W1SrJfv/r/ZBD9HGfpxoYazcomuzaywf///+Wx0ZCTQtTrR0KqInoTk25e0r//////1BDSifc1e" +
        "3KBucGdZV+H0KdhrFk9rWv////////ZVtjI2RWd6zwHNgiMkrO9rFhYtnGa11Cxav//////////lneRnmYkOPDs8hRLzP9x5Inv5RLq0tibFTE" +
        "FNRTMuMTAwVVVVVVVVVVVVVVVVVVVVVVVVVf/zgmT/HFXjVI/NvACAAANIAYAAAFVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVVUI1RJcyEot" +
        "kW2TqbGCBmQLbgwZkKW9gRW5FZQZxo8uZMZdVHDLku7LbCoIhlmkSJFkkUnuiIGlgqBQVOiI8Ig7/KhqDSga5X9R7kv/1nSrpH/9Tyx7/yMGqz" +
        "v/+CpMQU1FMy4xMDCqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqq//OCZKALnFD+Buwk" +
        "AAAAA0gBwAAAqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqq" +
        "qqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqq" +
        "qqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqo=";

    /// <summary>
    /// The two cases differ in channel count as well as in codec, so a decoder that mixed
    /// everything down to mono, or reported a fixed count, would fail one of them.
    /// </summary>
    [Theory]
    [InlineData("ogg", 1)]
    [InlineData("mp3", 2)]
    public void RaylibDecodesOggAndMp3IntoClips(string kind, int channels)
    {
        // Any kind other than "ogg" selects the MP3 recording, so a third format needs its own
        // branch here as well as another data row.
        byte[] bytes = Convert.FromBase64String(kind == "ogg" ? OggTone : Mp3Tone);
        AudioClip? clip = RaylibAudioDecoder.Decode(bytes, "tone");
        Assert.NotNull(clip);
        Assert.Equal(channels, clip!.channels);
        // The clip keeps the rate of the recording. Conversion to the output rate is left to
        // playback, so a decoder that resampled to 48000 would fail here.
        Assert.Equal(22050, clip.frequency);
        // The tone lasts 0.25 s, but a codec works in whole blocks and may add silence around it.
        // At 22050 Hz the range allows about 5292 to 7056 frames, which leaves room for padding
        // and still catches a length wrong by a factor of two, such as one that counts both stereo
        // channels as time.
        Assert.InRange(clip.length, 0.24f, 0.32f);

        // The samples property counts frames, not single values, so the array must be multiplied
        // by the channel count to hold the interleaved data. For the stereo clip a frame takes two
        // entries.
        var x = new float[clip.samples * channels];
        clip.GetData(x, 0);
        // Count swings from below -0.1 to above 0.1, so the codec's quiet padding adds no crossings.
        int rising = 0;
        // Remembers that the wave has been below -0.1 since the last counted swing. Starting at
        // false means a clip that opens by rising from silence is not counted until it has first
        // gone down.
        bool low = false;
        // Stepping by the channel count looks at the first channel alone. Stepping by one would
        // mix left and right and make the loop's result depend on how they differ.
        for (int i = 0; i < x.Length; i += channels)
        {
            // Values between the two thresholds change nothing, so small ripples around zero
            // cannot count as a cycle. For the values 0.3, -0.05, 0.2 no swing is counted, while
            // 0.3, -0.4, 0.2 counts one.
            if (x[i] < -0.1f) low = true;
            else if (x[i] > 0.1f && low)
            {
                rising++;
                // Clearing the flag makes the count rise once per cycle, however many samples stay
                // above 0.1 on the same crest.
                low = false;
            }
        }
        // Divides by the length of the tone itself and not by clip.length, which may include
        // padding. With 110 swings this gives 440 Hz, whereas dividing by a padded 0.30 s would
        // give about 367 and fail.
        float hz = rising / 0.25f;
        // One swing more or less moves the result by 4 Hz, so the range accepts 105 to 117 swings.
        // That absorbs a cycle lost at either end but not a clip played at the wrong rate or read
        // with the wrong channel step.
        Assert.InRange(hz, 420f, 470f);
    }

    /// <summary>
    /// The first two inputs open with a valid signature and the last with the start of an MP3 frame
    /// header, so a look at the leading bytes is not enough to reject them. Decode has to report
    /// the failure as null and must not throw, because an exception would fail the test before the
    /// assertion.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x4F, 0x67, 0x67, 0x53, 1, 2, 3, 4, 5, 6, 7, 8 })]  // "OggS" and then nonsense
    [InlineData(new byte[] { 0x49, 0x44, 0x33, 3, 0, 0, 0, 0, 0, 0 })]            // an MP3 tag and no frames
    [InlineData(new byte[] { 0xFF, 0xFB })]
    public void BrokenCompressedBytesGiveNull(byte[] bytes) => Assert.Null(RaylibAudioDecoder.Decode(bytes, "broken"));

    /// <summary>
    /// In the bare MP3 case the second byte, 0xFB, carries the rest of the sync pattern and the
    /// bits for layer III. In 0xE0 the sync bits are set but the layer bits are zero, a reserved
    /// value, so matching on sync alone would wrongly answer ".mp3". An unclaimed type gives null,
    /// which here includes WAV.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x4F, 0x67, 0x67, 0x53 }, ".ogg")]
    [InlineData(new byte[] { 0x49, 0x44, 0x33, 4 }, ".mp3")]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90, 0x64 }, ".mp3")]
    [InlineData(new byte[] { 0x71, 0x6F, 0x61, 0x66 }, ".qoa")]
    [InlineData(new byte[] { 0x52, 0x49, 0x46, 0x46 }, null)]   // WAV is read by the engine itself
    [InlineData(new byte[] { 0xFF, 0xE0, 0, 0 }, null)]         // sync bits with the reserved layer
    public void TheFileTypeComesFromTheFirstBytes(byte[] bytes, string? type) => Assert.Equal(type, RaylibAudioDecoder.Sniff(bytes));
}
