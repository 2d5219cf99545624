// The cases of a class run side by side, each with a display of its own, the long ones first (see CasesInParallel).
[assembly: TestFramework("Skidvane.TestFramework.CasesInParallel", "Skidvane.TestFramework")]
