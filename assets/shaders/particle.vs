#version 330

// Camera-facing quads built on the CPU in world space (particles, ground shadows): bend, then project.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec3 cameraPosition;
uniform vec2 bend;

out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragPosition;

void main()
{
    vec3 world = vertexPosition;
    float dz = world.z - cameraPosition.z;
    world.xy += bend * (dz * dz);
    fragPosition = world;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(world, 1.0);
}
