using System.Globalization;
using System.Text;

namespace Pelvane.Content.Cars;

public sealed partial class LoadCarModel
{
    /// <summary>
    /// What one load found among the agreed parts of a car model, and the colour-coded report shown to the player:
    /// red for what the car cannot do without (wheels, hit box), yellow for what it can (markers, lamps), green for
    /// what is there.
    /// </summary>
    public sealed class CheckList
    {
        public bool frw, flw, rrw, rlw;
        public bool frl, fll, rrl, rll;
        public bool hit;

        /// <summary>Top speed, brake and steering markers; -1 while not found.</summary>
        public float p_max = -1f, p_b = -1f, p_str = -1f;

        private const string Red = "<color=#FF0000>", Yellow = "<color=#FFFF00>", Green = "<color=#00FF00>", End = "</color>";

        public bool AllWheels => frw && flw && rrw && rlw;

        public bool AllLights => frl && fll && rrl && rll;

        public override string ToString()
        {
            var s = new StringBuilder();
            if (!AllWheels || !hit) s.Append(Red).Append("Error!").Append(End).Append("  ");
            if (p_max < 0f || p_b < 0f || p_str < 0f || !AllLights) s.Append(Yellow).Append("Warining!").Append(End).Append('\n');

            if (AllWheels)
            {
                s.Append(Green).Append("Wheel : OK\n");
            }
            else
            {
                s.Append(Red);
                if (!frw) s.Append("NOT Found FRWHEEL\n");
                if (!flw) s.Append("NOT Found FLWHEEL\n");
                if (!rrw) s.Append("NOT Found RRWHEEL\n");
                if (!rlw) s.Append("NOT Found RLWHEEL\n");
            }
            s.Append(End);

            s.Append(hit ? Green + "Hit box:OK\n" : Red + "NOT Found HITBOX\n").Append(End);

            Marker(s, "MAXS", p_max);
            Marker(s, "BRAKE", p_b);
            Marker(s, "STEER", p_str);

            if (AllLights)
            {
                s.Append(Green).Append("Light : OK\n").Append(End);
            }
            else
            {
                s.Append(Yellow);
                if (!frl) s.Append("NOT Found FRLIGHT\n");
                if (!fll) s.Append("NOT Found FLLIGHT\n");
                if (!rrl) s.Append("NOT Found RRLIGHT\n");
                if (!rll) s.Append("NOT Found RLLIGHT\n");
                s.Append(End);
            }
            return s.ToString();
        }

        private static void Marker(StringBuilder s, string word, float value)
        {
            if (value >= 0f) s.Append(Green).Append(word).Append(':').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
            else s.Append(Yellow).Append("NOT Found ").Append(word).Append('\n');
            s.Append(End);
        }
    }
}
