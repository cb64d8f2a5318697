#version 330

// A soft round spot: full in the middle, fading to nothing at the quad's edge circle.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragPosition;

uniform vec3 cameraPosition;
uniform float edgeSoftness; // 0 hard edge .. 1 fades from the centre
uniform int additive;
uniform int fogEnabled;
uniform vec3 fogColor;
uniform float fogDensity;

out vec4 finalColor;

void main()
{
    float r = length(fragTexCoord * 2.0 - 1.0);
    float a = 1.0 - smoothstep(1.0 - max(edgeSoftness, 0.02), 1.0, r);
    if (a <= 0.0) discard;
    vec4 c = fragColor;
    c.a *= a;
    if (fogEnabled != 0)
    {
        float fd = fogDensity * length(fragPosition - cameraPosition);
        float keep = exp(-fd * fd);
        if (additive != 0) c.rgb *= keep;
        else c.rgb = mix(fogColor, c.rgb, keep);
    }
    finalColor = c;
}
